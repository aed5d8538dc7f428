using System.Globalization;
using Lumo.Shell;
using Tintaria.Engine;

namespace Tintaria.Bench.App;

/// <summary>
/// Soak of the real app in one process: the menus, a drawing's AR view, back to the menus, many times. Prints
/// memory (resident and managed, after a full collection) in the view and back in the menus, the time to open the
/// view and the frame time, at a few visit counts, each as a ratio to the figure after 10 visits (memory in the
/// menus against the menus before the first visit). Needs a display: run under xvfb-run.
/// </summary>
public static class SoakBenchmark
{
    const double MemoryGrowthGoal = 1.05;
    const double MenusGoal = 1.20;
    const double TimeGoal = 1.25;
    const double WorkSlack = 1.0;

    public static int Run(string[] args)
    {
        var full = args.Contains("--full");
        var seed = SeedOf(args);
        var checkpoints = full ? new[] { 1, 10, 100, 300 } : [1, 10, 20];
        var folder = Directory.CreateTempSubdirectory("tintaria-soak-").FullName;
        SoakDriver? driver = null;
        int status;
        var console = Log.ToConsole;
        try
        {
            Log.ToConsole = false;
            var options = AppOptions.Parse(["--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache")]);
            status = new AppRunner(options)
            {
                Started = world =>
                {
                    driver = SoakDriver.Attach(world);
                    driver.Visits = checkpoints[^1];
                    driver.Checkpoints = checkpoints.ToHashSet();
                    driver.Seed = seed;
                },
            }.Run();
        }
        finally
        {
            Log.ToConsole = console;
            Directory.Delete(folder, recursive: true);
        }
        if (driver is null || status != 0 || driver.Failure is not null || driver.MenusBefore is not { } before)
        {
            Console.Error.WriteLine($"soak: the run did not complete: {driver?.Failure ?? "the app ended with status " + status}");
            return 1;
        }
        return Report(driver, before, seed);
    }

    static int Report(SoakDriver driver, SoakSample before, int seed)
    {
        Console.WriteLine($"soak: {driver.Visits} visits of {driver.Drawing}'s AR view (menus -> view -> back), seed {seed}");
        Console.WriteLine("  where               visits   RSS MB  anon MB  managed MB  open ms  frame ms  work ms  cpu ms  load  dataset loads");
        Console.WriteLine(Row("menus before", before));
        foreach (var (view, menus) in driver.InView.Zip(driver.InMenus))
        {
            Console.WriteLine(Row("AR view", view));
            Console.WriteLine(Row("menus after", menus));
        }
        var baseView = driver.InView.Single(s => s.Visits == 10);
        var last = driver.InView[^1];
        var lastMenus = driver.InMenus[^1];
        var failed = 0;
        failed += Goal($"view RSS after {last.Visits} / after 10", last.RssMegabytes / baseView.RssMegabytes, MemoryGrowthGoal);
        failed += Goal($"view managed after {last.Visits} / after 10", last.ManagedMegabytes / baseView.ManagedMegabytes, MemoryGrowthGoal);
        failed += Goal($"menus RSS after {lastMenus.Visits} / before", lastMenus.RssMegabytes / before.RssMegabytes, MenusGoal);
        failed += Goal($"menus managed after {lastMenus.Visits} / before", lastMenus.ManagedMegabytes / before.ManagedMegabytes, MenusGoal);
        failed += Goal($"open time after {last.Visits} / after 10", last.OpenMilliseconds / baseView.OpenMilliseconds, TimeGoal);
        // The frame's wall time follows the machine's load (the software renderer draws on shared cores): it is
        // shown, and the goal is on what a frame costs the process.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"frame time after " + last.Visits + " / after 10",-36} {last.FrameMilliseconds / baseView.FrameMilliseconds,6:0.000} (load {last.LoadAverage:0} against {baseView.LoadAverage:0})"));
        failed += Goal($"frame cpu after {last.Visits} / after 10", last.ProcessorMilliseconds / baseView.ProcessorMilliseconds, TimeGoal);
        // A step of a millisecond or less swings with the machine's load; only a growth beyond that counts.
        failed += Goal($"frame work after {last.Visits} / after 10", last.WorkMilliseconds / baseView.WorkMilliseconds, TimeGoal,
            last.WorkMilliseconds - baseView.WorkMilliseconds < WorkSlack);
        Console.WriteLine(failed == 0 ? "  every goal met" : $"  {failed} goal(s) missed");
        return failed == 0 ? 0 : 1;
    }

    static string Row(string where, SoakSample s) => string.Create(CultureInfo.InvariantCulture,
        $"  {where,-18} {s.Visits,7} {s.RssMegabytes,8:0.0} {s.AnonymousMegabytes,8:0.0} {s.ManagedMegabytes,11:0.0} {s.OpenMilliseconds,8:0} {s.FrameMilliseconds,9:0.00} {s.WorkMilliseconds,8:0.00} {s.ProcessorMilliseconds,7:0.0} {s.LoadAverage,5:0} {s.DatasetLoads,14}");

    static int Goal(string what, double ratio, double goal, bool within = false)
    {
        var met = ratio <= goal || within;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what,-36} {ratio,6:0.000} (goal <= {goal:0.00}) {(met ? "met" : "MISSED")}"));
        return met ? 0 : 1;
    }

    static int SeedOf(string[] args)
    {
        var at = Array.IndexOf(args, "--seed");
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var seed) ? seed : 1;
    }
}
