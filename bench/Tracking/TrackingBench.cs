using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Bench.Tracking;

/// <summary>
/// Tracker accuracy and speed on virtual-desk sequences from fixed seeds, side by side with the plain baseline
/// run on the very same frames in the same process. <c>--quick</c> takes seconds (CI); <c>--full</c> gives the
/// figures.
/// </summary>
static class TrackingBench
{
    static readonly bool Trace = Environment.GetEnvironmentVariable("TRACKING_TRACE") == "1";

    static readonly string[] Titles = ["Apple", "Bus", "Castle"];

    public static int Run(string[] args)
    {
        var full = args.Contains("--full");
        var snapshotAt = Array.IndexOf(args, "--snapshot");
        Tintaria.Engine.Log.ToConsole = false;
        using var dataset = PrepareDataset();
        if (snapshotAt >= 0 && snapshotAt + 1 < args.Length)
        {
            // --snapshot FILE [SEED [FRAME...]]: a sheet of frames of one sequence with the found outline.
            var seed = snapshotAt + 2 < args.Length ? int.Parse(args[snapshotAt + 2], CultureInfo.InvariantCulture) : 11;
            using var picture = Cv2.ImRead(dataset.Targets[0].PicturePath);
            var camera = new VirtualDeskCamera(picture, 1280, 720, seed, new DeskScript().Generate(seed, 900));
            Snapshot.Write(args[snapshotAt + 1], dataset.Targets[0], camera, SnapshotFrames(args, snapshotAt));
            return 0;
        }
        if (args.Contains("--codec"))
        {
            // --codec: only the H.264 round trip.
            CodecCheck.Run(dataset, full ? 20 : 4);
            return 0;
        }
        var seconds = full ? 45 : 6;
        var filmed = full ? dataset.Targets.Count : 1;
        Console.WriteLine($"tracking bench ({(full ? "full" : "quick")}): {filmed} page(s) x {seconds} s per resolution, {dataset.Targets.Count} pages active");
        // Warm up: the first frames pay for JIT compilation and OpenCV's thread pool start.
        RunSequence(dataset, 0, 640, 480, 45, seed: 99, new Score(), new Score());
        // --only WxH measures one resolution, for quicker tuning runs.
        var onlyAt = Array.IndexOf(args, "--only");
        // --seed N films other sequences than the standard ones (100, 101, 102), to see that tuning generalises.
        var seedAt = Array.IndexOf(args, "--seed");
        var firstSeed = seedAt >= 0 && seedAt + 1 < args.Length ? int.Parse(args[seedAt + 1], CultureInfo.InvariantCulture) : 100;
        var only = onlyAt >= 0 && onlyAt + 1 < args.Length ? args[onlyAt + 1] : null;
        // Webcam shapes, and a phone held upright as the app's own view films.
        foreach (var (w, h) in new[] { (640, 480), (1280, 720), (720, 1280) }.Where(s => only is null || only == $"{s.Item1}x{s.Item2}"))
        {
            var ours = new Score();
            var baseline = new Score();
            for (var p = 0; p < filmed; p++)
            {
                RunSequence(dataset, p, w, h, (int)(30 * seconds), seed: firstSeed + p, ours, baseline);
            }
            Print($"{w}x{h}", ours, baseline);
        }
        Latency.Run(dataset, full ? 8 : 2);
        CodecCheck.Run(dataset, full ? 20 : 4);
        return 0;
    }

    static long[] SnapshotFrames(string[] args, int at) =>
        args.Length > at + 3 ? args.Skip(at + 3).Select(a => long.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [70, 95, 130, 190, 260, 330];

    static void RunSequence(TargetDataset dataset, int filmedIndex, int width, int height, int frames, int seed, Score ours, Score baseline)
    {
        var target = dataset.Targets[filmedIndex];
        using var picture = Cv2.ImRead(target.PicturePath);
        var camera = new VirtualDeskCamera(picture, width, height, seed, new DeskScript().Generate(seed, frames));
        using var engine = new TrackingEngine(dataset.Targets, camera.Intrinsics);
        using var plain = new BaselineProcessor(dataset.Targets);
        // Frames are stamped 1/30 s apart, as a camera would, so the smoothing sees real-time motion.
        var start = Stopwatch.GetTimestamp();
        for (long i = 0; i < frames; i++)
        {
            using var rendered = camera.Render(i);
            using var frame = new Tintaria.Tracker.Sources.CameraFrame(rendered.Image.Clone(), i, start + (long)(i * Stopwatch.Frequency / 30.0), rendered.Truth);
            using var a = engine.Process(frame);
            using var b = plain.Process(frame);
            ours.Add(a, frame.Truth!, target.Name);
            if (Trace && frame.Truth!.Coverage >= Score.MinCoverage && a.Find(target.Name) is { } t && !t.Status.IsFound())
            {
                var shot = camera.Path[i];
                Console.WriteLine(FormattableString.Invariant(
                    $"miss {width}x{height} #{i} {t.Status} cover {frame.Truth.Coverage:0.00} vis {frame.Truth.VisibleFraction:0.00} occl {frame.Truth.Occluded} tilt {shot.View.Tilt:0} blur {shot.Effects.FocusBlur:0.0} det {a.Timings.DetectionRan}"));
            }
            if (Trace && a.Changes.Any(c => c.IsFoundEvent) && !(frame.Truth!.PagePresent && frame.Truth.Coverage > 0.01))
            {
                var c = a.Changes.First(c => c.IsFoundEvent);
                Console.WriteLine(FormattableString.Invariant(
                    $"false found {width}x{height} seed {seed} #{i} {c.Name} {c.Previous}->{c.Current} present {frame.Truth.PagePresent} cover {frame.Truth.Coverage:0.000} vis {frame.Truth.VisibleFraction:0.00}"));
            }
            baseline.Add(b, frame.Truth!, target.Name);
        }
        camera.Release();
    }

    static void Print(string label, Score ours, Score baseline)
    {
        string F(double v, string format = "0.000") => double.IsNaN(v) ? "-" : v.ToString(format, CultureInfo.InvariantCulture);
        string R(double a, double b) => double.IsNaN(a) || double.IsNaN(b) || b == 0 ? "-" : (a / b).ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine();
        Console.WriteLine($"== {label}: {ours.Frames} frames, {ours.InViewFrames} with the page (>= 5% of the frame), {ours.EmptyFrames} without");
        Console.WriteLine($"{"figure",-34}{"tracker",12}{"baseline",12}{"ratio",10}");
        void Row(string name, double a, double b, string format = "0.000") =>
            Console.WriteLine($"{name,-34}{F(a, format),12}{F(b, format),12}{R(a, b),10}");
        Row("recognition (page >= 5%)", ours.Recognition, baseline.Recognition);
        Row("recognition (page >= 25%)", ours.RecognitionLarge, baseline.RecognitionLarge);
        Row("false found events (no page)", ours.FalseFoundEvents, baseline.FalseFoundEvents, "0");
        Row("wrong-page found events", ours.WrongPageEvents, baseline.WrongPageEvents, "0");
        Row("mean corner error (px)", ours.MeanCornerError, baseline.MeanCornerError, "0.00");
        Row("precision at 5 px", ours.PrecisionAt5, baseline.PrecisionAt5);
        Row("detection time per run (ms)", ours.DetectionMs, baseline.DetectionMs, "0.00");
        Row("tracking time per frame (ms)", ours.TrackingMs, baseline.DetectionMs, "0.00");
        Row("tracking time, page followed (ms)", ours.TrackingFollowedMs, baseline.DetectionMs, "0.00");
        Row("total time per frame (ms)", ours.TotalMs, baseline.TotalMs, "0.00");
    }

    static TargetDataset PrepareDataset()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tintaria-bench", "pages");
        Directory.CreateDirectory(folder);
        for (var i = 0; i < Titles.Length; i++)
        {
            var file = Path.Combine(folder, Titles[i].ToLowerInvariant() + ".png");
            if (!File.Exists(file))
            {
                using var page = SyntheticPage.Draw(31 + i * 17, Titles[i]);
                Cv2.ImWrite(file, page);
            }
        }
        return TargetDatasets.LoadFolder(folder, "bench_pages");
    }
}
