using System.Collections;
using System.Diagnostics;
using Lumo.Catalogue;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Tracker;

namespace Tintaria.Bench.App;

/// <summary>
/// Drives the running app as a user would, through the scripted-session runner: the book shelf, a book, then
/// again and again a drawing's AR view and back to the menus. Measures at the visits asked for and quits.
/// </summary>
public sealed class SoakDriver : Behaviour
{
    // Frames timed in the view at a measuring point, and at the other visits.
    const int FramesMeasured = 120;
    const int FramesPassing = 10;
    const double OpenTimeout = 120;

    readonly Stopwatch workClock = new();
    readonly Stopwatch intervalClock = new();
    readonly List<double> workTimes = [];
    readonly List<double> intervals = [];
    readonly List<double> openTimes = [];
    int datasetLoads;
    double cpuPerFrame;

    public int Visits { get; set; }

    public ISet<int> Checkpoints { get; set; } = new HashSet<int>();

    public int Seed { get; set; }

    public string Book { get; set; } = "Animals";

    /// <summary>The drawing opened on every visit (chosen from the book by the seed).</summary>
    public string? Drawing { get; private set; }

    public SoakSample? MenusBefore { get; private set; }

    public List<SoakSample> InView { get; } = [];

    public List<SoakSample> InMenus { get; } = [];

    public string? Failure { get; private set; }

    public static SoakDriver Attach(World world)
    {
        var host = new SceneObject("SoakDriver");
        SceneManager.DontDestroyOnLoad(host);
        var driver = host.AddComponent<SoakDriver>();
        world.FrameStarting.Register(driver.FrameStarted, driver);
        world.FrameEnded.Register(driver.FrameFinished, driver);
        Log.Listen(driver.Count, driver);
        return driver;
    }

    void FrameStarted() => workClock.Restart();

    // The work is the world's step (updates, routines, drawing calls); the interval, from one frame's end to the
    // next, adds presenting the picture, which a software renderer spends drawing it, and the wait for the display.
    void FrameFinished()
    {
        workClock.Stop();
        workTimes.Add(workClock.Elapsed.TotalMilliseconds);
        if (intervalClock.IsRunning)
        {
            intervals.Add(intervalClock.Elapsed.TotalMilliseconds);
        }
        intervalClock.Restart();
    }

    void Count(LogLevel level, string message)
    {
        if (message.StartsWith("Dataset ", StringComparison.Ordinal) && message.Contains(" loaded", StringComparison.Ordinal))
        {
            Interlocked.Increment(ref datasetLoads);
        }
    }

    protected override void Start() => StartRoutine(Play());

    IEnumerator Play()
    {
        yield return Steps(("wait-for", "My books"), ("press", "OK"), ("press", "OK"), ("press", Book));
        if (Failure is null && BookManager.activeBook?.modelInfos is { Count: > 0 } drawings)
        {
            Drawing = drawings[new Random(Seed).Next(drawings.Count)].model_label;
        }
        if (Failure is null && Drawing is null)
        {
            Failure = $"the book {Book} has no drawings";
        }
        if (Failure is null)
        {
            yield return Steps(("wait-for", Drawing!));
            yield return Settle();
            MenusBefore = Measure(0, 0, 0, 0);
        }
        for (var visit = 1; visit <= Visits && Failure is null; visit++)
        {
            datasetLoads = 0;
            var open = Stopwatch.StartNew();
            yield return Steps(("press", Drawing!));
            var until = World!.Clock.RealTime + OpenTimeout;
            while (Failure is null && !(World.Scenes.ActiveIndex == SceneList.ModelViewer && TrackerManager.For(World).IsStarted))
            {
                if (World.Clock.RealTime > until)
                {
                    Failure = $"visit {visit}: the AR view did not open within {OpenTimeout:0} s";
                }
                yield return null;
            }
            // The frame that started the tracker (and ran its started notification) has ended here.
            openTimes.Add(open.Elapsed.TotalMilliseconds);
            workTimes.Clear();
            intervals.Clear();
            intervalClock.Reset();
            var measuring = Checkpoints.Contains(visit);
            var cpuBefore = ProcessorMilliseconds();
            for (var i = 0; i < (measuring ? FramesMeasured : FramesPassing); i++)
            {
                yield return null;
            }
            cpuPerFrame = (ProcessorMilliseconds() - cpuBefore) / FramesMeasured;
            if (measuring)
            {
                // The opening time at a point: the median over the visits since the point before (the first visit,
                // which downloads and prepares everything, stands alone).
                var since = InView.Count == 0 ? 0 : InView[^1].Visits;
                InView.Add(Measure(visit, Median(openTimes.Skip(since)), Median(intervals), Median(workTimes)));
            }
            yield return Steps(("press", "/Viewer back/Back"), ("wait-for", Drawing!));
            if (Checkpoints.Contains(visit) && Failure is null)
            {
                yield return Settle();
                InMenus.Add(Measure(visit, 0, 0, 0));
            }
        }
        World!.Quit();
    }

    // A few frames for the screen to finish opening and loads to land.
    static IEnumerator Settle()
    {
        for (var i = 0; i < 30; i++)
        {
            yield return null;
        }
    }

    SoakSample Measure(int visits, double open, double frame, double work)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        var (rss, anonymous) = ResidentMemory();
        return new SoakSample(visits, rss, anonymous, managed / 1048576.0, open, frame, work, frame > 0 ? cpuPerFrame : 0, LoadAverage(), datasetLoads);
    }

    IEnumerator Steps(params (string Verb, string Argument)[] steps)
    {
        if (Failure is not null)
        {
            yield break;
        }
        var runner = ScriptRunner.Launch(steps.Select((s, i) => new ScriptStep(i + 1, s.Verb, [s.Argument])), quitWhenDone: false);
        while (runner.Succeeded is null)
        {
            yield return null;
        }
        if (runner.Succeeded == false)
        {
            Failure = runner.FailureMessage;
        }
        World!.DestroyImmediate(runner.SceneObject);
    }

    // Resident memory and its anonymous part (heaps, device memory of the software renderer), leaving out the
    // pages of the program's libraries, which are read in once on first use and are not memory held.
    static (double Rss, double Anonymous) ResidentMemory()
    {
        double rss = 0, anonymous = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                rss = Kilobytes(line) / 1024.0;
            }
            else if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
            {
                anonymous = Kilobytes(line) / 1024.0;
            }
        }
        return (rss, anonymous);
    }

    // Processor time of the whole process (the camera, the tracker and the software renderer's threads too):
    // what a frame costs, whatever else the machine is running.
    static double ProcessorMilliseconds()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime.TotalMilliseconds;
    }

    static double LoadAverage() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    static long Kilobytes(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
