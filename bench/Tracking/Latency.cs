using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Bench.Tracking;

/// <summary>
/// End-to-end latency from capture to the status being in the main thread's hands: the virtual camera runs in
/// real time on its worker, the tracker on its own, and a "main loop" drains results at 120 Hz. The process's
/// CPU time over the run, in cores, is what the app's own threads cost for the camera and the tracker; the same
/// camera run alone shows the camera's part of it, and its renderer's time per frame what that part is made of.
/// </summary>
static class Latency
{
    public static void Run(TargetDataset dataset, int seconds)
    {
        var ours = Measure(dataset, seconds, (targets, k) => new TrackingEngine(targets, k));
        var plain = Measure(dataset, seconds, (targets, _) => new BaselineProcessor(targets));
        Console.WriteLine();
        Console.WriteLine($"== latency capture -> main thread, 1280x720 at 30 fps, {seconds} s each");
        Console.WriteLine($"{"figure",-34}{"tracker",12}{"baseline",12}{"ratio",10}");
        void Row(string name, double a, double b) => Console.WriteLine(
            $"{name,-34}{a.ToString("0.0", CultureInfo.InvariantCulture),12}{b.ToString("0.0", CultureInfo.InvariantCulture),12}{(a / b).ToString("0.00", CultureInfo.InvariantCulture),10}");
        Row("mean latency (ms)", ours.Mean, plain.Mean);
        Row("95th percentile latency (ms)", ours.P95, plain.P95);
        Row("frames delivered per second", ours.Rate, plain.Rate);
        // The virtual camera renders its frames in real time on a core of its own: at most what it manages is there to deliver.
        Row("frames the camera gave per second", ours.Given, plain.Given);
        Row("CPU use (cores)", ours.Cores, plain.Cores);

        // The same camera with no tracker: what of the process's CPU the camera's own worker takes.
        var alone = CameraAlone(dataset, seconds);
        var (renderMean, renderWorst) = RenderTimes(dataset, 30 * seconds);
        var budget = 1000.0 / Fps;
        Console.WriteLine();
        Console.WriteLine($"== the camera alone (no tracker, latest frame polled at 120 Hz), {seconds} s; render times over {30 * seconds} frames on this thread");
        Console.WriteLine($"{"figure",-34}{"camera",12}{"at 30 fps",12}{"ratio",10}");
        Row("frames the camera gave per second", alone.Given, Fps);
        Row("CPU use (cores)", alone.Cores, 1);
        Row("render time per frame (ms)", renderMean, budget);
        Row("slowest frame's render time (ms)", renderWorst, budget);
    }

    const double Fps = 30;

    static VirtualDeskCamera Camera(Mat picture, int seconds) =>
        new(picture, 1280, 720, seed: 7, path: new DeskScript().Generate(7, (int)Fps * seconds + 60));

    static (double Given, double Cores) CameraAlone(TargetDataset dataset, int seconds)
    {
        using var picture = Cv2.ImRead(dataset.Targets[0].PicturePath);
        var camera = Camera(picture, seconds);
        camera.Start();
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var firstIndex = LatestIndex(camera);
        var until = Stopwatch.GetTimestamp() + seconds * Stopwatch.Frequency;
        var latest = firstIndex;
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.Sleep(8);
            latest = LatestIndex(camera);
        }
        process.Refresh();
        var cores = (process.TotalProcessorTime - cpuBefore).TotalSeconds / seconds;
        camera.Release();
        return ((latest - firstIndex) / (double)seconds, cores);
    }

    // The renderer alone, frame after frame of the same path on the calling thread: mean and slowest frame.
    static (double Mean, double Worst) RenderTimes(TargetDataset dataset, int frames)
    {
        using var picture = Cv2.ImRead(dataset.Targets[0].PicturePath);
        var camera = Camera(picture, frames / (int)Fps);
        // The first frame makes the renderer; it is not a frame's cost.
        camera.Render(0).Dispose();
        double total = 0, worst = 0;
        for (var i = 1; i <= frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            camera.Render(i).Dispose();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            total += ms;
            worst = Math.Max(worst, ms);
        }
        camera.Release();
        return (total / frames, worst);
    }

    static (double Mean, double P95, double Rate, double Given, double Cores) Measure(TargetDataset dataset, int seconds,
        Func<IReadOnlyList<PageTarget>, CameraIntrinsics, IFrameProcessor> processor)
    {
        using var picture = Cv2.ImRead(dataset.Targets[0].PicturePath);
        var camera = Camera(picture, seconds);
        using var tracker = new ImageTracker(processor);
        tracker.Activate(dataset);
        tracker.Start(camera);
        var latencies = new List<double>();
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var firstIndex = LatestIndex(camera);
        var until = Stopwatch.GetTimestamp() + seconds * Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.Sleep(8);
            var now = Stopwatch.GetTimestamp();
            foreach (var result in tracker.Drain())
            {
                latencies.Add((double)(now - result.CaptureTimestamp) / Stopwatch.Frequency * 1000);
                result.Dispose();
            }
        }
        process.Refresh();
        var cores = (process.TotalProcessorTime - cpuBefore).TotalSeconds / seconds;
        var given = (LatestIndex(camera) - firstIndex) / (double)seconds;
        tracker.Stop();
        camera.Release();
        latencies.Sort();
        return latencies.Count == 0
            ? (double.NaN, double.NaN, 0, given, cores)
            : (latencies.Average(), latencies[(int)(latencies.Count * 0.95)], latencies.Count / (double)seconds, given, cores);
    }

    static long LatestIndex(ICameraSource camera)
    {
        using var frame = camera.LatestFrame();
        return frame?.Index ?? 0;
    }
}
