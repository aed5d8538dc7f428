using System.Diagnostics;
using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Tools.Library.Fuzz;

/// <summary>
/// Feeds damaged copies of each target's seed to its reader and sorts what comes back: a verdict, or a fault (an
/// exception other than the reader's own refusal). Mutant i of a target is made from a generator seeded with
/// the run's seed, the target's position and i, so every fault can be made again on its own.
/// </summary>
public static class Fuzzer
{
    public static FuzzReport Run(IReadOnlyList<IFuzzTarget> targets, IReadOnlyList<int> mutants, int seed, Action<string>? progress = null)
    {
        var report = new FuzzReport(seed);
        var logToConsole = Log.ToConsole;
        // Every refusal is logged, and raylib warns of every picture it cannot decode; thousands would drown the report.
        Log.ToConsole = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            for (var t = 0; t < targets.Count; t++)
            {
                var target = targets[t];
                var counts = report.For(target.Name);
                for (var i = 0; i < mutants[t]; i++)
                {
                    RunOne(target, t, i, seed, report, counts);
                    if (progress is not null && (i + 1) % 1000 == 0)
                    {
                        progress($"{target.Name}: {i + 1} of {mutants[t]}");
                    }
                }
            }
        }
        finally
        {
            Log.ToConsole = logToConsole;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return report;
    }

    /// <summary>Makes mutant <paramref name="index"/> of the target at <paramref name="position"/> again.</summary>
    public static FuzzMutant Remake(IFuzzTarget target, int position, int index, int seed) => target.Mutate(Generator(seed, position, index));

    /// <summary>The same three numbers give the same generator in every process (HashCode is seeded per process, so it cannot serve).</summary>
    static Random Generator(int seed, int position, int index)
    {
        unchecked
        {
            var mixed = ((ulong)(uint)seed << 32 | (uint)position) * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)index * 0xBF58476D1CE4E5B9UL;
            mixed = (mixed ^ (mixed >> 31)) * 0x94D049BB133111EBUL;
            return new Random((int)(mixed ^ (mixed >> 32)));
        }
    }

    static void RunOne(IFuzzTarget target, int position, int index, int seed, FuzzReport report, FuzzReport.TargetCounts counts)
    {
        var mutant = target.Mutate(Generator(seed, position, index));
        counts.Mutants++;
        var clock = Stopwatch.StartNew();
        try
        {
            if (target.Feed(mutant) == FuzzVerdict.Accepted)
            {
                counts.Accepted++;
            }
            else
            {
                counts.Refused++;
            }
        }
        catch (Exception e)
        {
            report.AddFault(target.Name, Kind(e), index, mutant.How, e.Message);
        }
        counts.Milliseconds += clock.Elapsed.TotalMilliseconds;
        if (clock.Elapsed.TotalMilliseconds > counts.SlowestMilliseconds)
        {
            counts.SlowestMilliseconds = clock.Elapsed.TotalMilliseconds;
            counts.Slowest = $"mutant {index}: {mutant.How}";
        }
    }

    /// <summary>The exception's type and the first method of this system's code it passed through.</summary>
    static string Kind(Exception e)
    {
        var site = new StackTrace(e).GetFrames()
            .Select(f => f.GetMethod())
            .FirstOrDefault(m => m?.DeclaringType?.Namespace is { } ns && (ns.StartsWith("Tintaria", StringComparison.Ordinal) || ns.StartsWith("Lumo", StringComparison.Ordinal)));
        return site is null ? e.GetType().Name : $"{e.GetType().Name} in {site.DeclaringType!.Name}.{site.Name}";
    }
}
