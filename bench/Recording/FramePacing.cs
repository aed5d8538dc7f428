using System.Diagnostics;
using System.Runtime.InteropServices;
using Tintaria.Engine;
using Tintaria.Host;

namespace Tintaria.Bench.Recording;

/// <summary>What the frame loop cost over a run of display frames: each frame's work (not its wait), and more.</summary>
sealed record FrameCosts(List<double> Costs, int Late, double Seconds, long Allocated, int Collections, double CpuMilliseconds)
{
    public int Count => Costs.Count;

    public double Mean => Costs.Count == 0 ? 0 : Costs.Average();

    public double P95
    {
        get
        {
            var sorted = Costs.Order().ToList();
            return sorted.Count == 0 ? 0 : sorted[(int)(sorted.Count * 0.95)];
        }
    }

    /// <summary>Display frames a second.</summary>
    public double Rate => Seconds > 0 ? Count / Seconds : 0;

    public double AllocatedPerFrame => Count == 0 ? 0 : Allocated / (double)Count;

    /// <summary>The frame loop's own processor time per frame: its work without its waits (for the renderer's threads too).</summary>
    public double CpuPerFrame => Count == 0 ? 0 : CpuMilliseconds / Count;

    public FrameCosts With(FrameCosts other) =>
        new([.. Costs, .. other.Costs], Late + other.Late, Seconds + other.Seconds, Allocated + other.Allocated, Collections + other.Collections, CpuMilliseconds + other.CpuMilliseconds);
}

/// <summary>Steps the window's frames paced at a display rate of wall time, as a display with that refresh would.</summary>
sealed partial class FramePacing(HostWindow window, World world, int displayRate)
{
    readonly Stopwatch wall = Stopwatch.StartNew();
    long frame;

    /// <summary>Runs frames for <paramref name="length"/>, or while <paramref name="more"/> says so.</summary>
    public FrameCosts Run(TimeSpan length, Func<bool>? more = null)
    {
        var costs = new List<double>();
        var late = 0;
        var work = new Stopwatch();
        var started = wall.Elapsed;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        var cpu = ThreadCpuMilliseconds();
        while (more?.Invoke() ?? wall.Elapsed - started < length)
        {
            work.Restart();
            window.StepFrame(world);
            work.Stop();
            costs.Add(work.Elapsed.TotalMilliseconds);
            if (WaitForNext())
            {
                late++;
            }
        }
        return new FrameCosts(costs, late, (wall.Elapsed - started).TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - allocated, GC.CollectionCount(0) - collections, ThreadCpuMilliseconds() - cpu);
    }

    static double ThreadCpuMilliseconds()
    {
        const int threadCpuTime = 3;
        return ClockGetTime(threadCpuTime, out var t) == 0 ? (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6) : double.NaN;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Waits for the next frame's time; true when this frame ended more than a frame late.</summary>
    bool WaitForNext()
    {
        frame++;
        var due = TimeSpan.FromSeconds(frame / (double)displayRate);
        var late = wall.Elapsed > due + TimeSpan.FromSeconds(1.0 / displayRate);
        if (late)
        {
            // A late frame does not make the next ones hurry to catch up.
            frame = (long)Math.Floor(wall.Elapsed.TotalSeconds * displayRate);
        }
        while (wall.Elapsed < due)
        {
            if (due - wall.Elapsed > TimeSpan.FromMilliseconds(2))
            {
                Thread.Sleep(1);
            }
        }
        return late;
    }
}
