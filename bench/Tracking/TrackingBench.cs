using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;
using Tintaria.Tracker.Vision;

namespace Tintaria.Bench.Tracking;

/// <summary>
/// Tracker accuracy and speed on virtual-desk sequences of pages coloured in as children do (a fresh colouring
/// from each sequence's seed), in five kinds of light and at two webcam resolutions. Three methods see the very
/// same frames in the same process: the tracker, the tracker as it was before it matched line art by its ink
/// (its pages prepared as grey pictures, unconfirmed pages coasted as tracked, no exposure normalisation, no
/// shared layouts), and the
/// plain baseline. <c>--quick</c> takes a minute; <c>--full</c> gives the figures. Each block ends with the
/// tracker's misses by cause (<see cref="MissCauses"/>). For looking into them: <c>--seed N</c>, <c>--only WxH</c>,
/// <c>--light NAME</c>, <c>--tracker-only</c> (no before and baseline columns), <c>--sequences-only</c> (no photo
/// pair, latency, codec or page check), <c>--page-check</c> (only blank against child-coloured pages on the app's
/// desk session, see <see cref="PageCheck"/>), <c>--latency</c>, <c>--probe</c> (the tracker's steps on some frames, see <see cref="Probe"/>),
/// <c>--profile WxH</c> (what each step costs), and TRACKING_TRACE=1 for a line per missed frame.
/// </summary>
static class TrackingBench
{
    internal static readonly bool Trace = Environment.GetEnvironmentVariable("TRACKING_TRACE") == "1";

    // --tracker-only: the tracker alone (no before or baseline columns), for quicker looks at its misses.
    static bool TrackerOnly;

    static readonly DeskLight[] Lights = [DeskLight.Neutral, DeskLight.Warm, DeskLight.Cool, DeskLight.Dark, DeskLight.Bright];

    /// <summary>The tracker as it was: grey pages, coasting, no exposure normalisation.</summary>
    public static readonly TrackerOptions Before = new() { GraceFrames = 5, HonestStatuses = false, UnsmearFrames = false, NormaliseExposure = false, SharedLayouts = false, RepeatedMotifs = false, ClusteredMatches = false };

    public static int Run(string[] args)
    {
        var full = args.Contains("--full");
        TrackerOnly = args.Contains("--tracker-only");
        Tintaria.Engine.Log.ToConsole = false;
        if (Option(args, "--colour-page") is { } colourAt)
        {
            // --colour-page PAGE OUT [SEED]: a child's colouring of a page picture, to film with `--page OUT`.
            var seed = colourAt + 2 < args.Length ? int.Parse(args[colourAt + 2], CultureInfo.InvariantCulture) : 1;
            ChildColouring.PaintFile(args[colourAt], args[colourAt + 1], seed);
            Console.WriteLine($"wrote {args[colourAt + 1]}");
            return 0;
        }
        using var bench = BenchPages.Prepare();
        var dataset = bench.Dataset;
        if (Option(args, "--snapshot") is { } snapshotAt)
        {
            // --snapshot FILE [SEED [FRAME...]]: a sheet of frames of one sequence with the found outline.
            var seed = snapshotAt + 1 < args.Length ? int.Parse(args[snapshotAt + 1], CultureInfo.InvariantCulture) : 11;
            using var picture = bench.Coloured(0, seed);
            var camera = new VirtualDeskCamera(picture, 1280, 720, seed, new DeskScript().Generate(seed, 900));
            Snapshot.Write(args[snapshotAt], dataset.Targets[0], dataset.Targets, camera, SnapshotFrames(args, snapshotAt));
            return 0;
        }
        if (Option(args, "--probe") is { } probeAt)
        {
            // --probe PAGE SEED LIGHT WxH FROM TO: the tracker's steps on frames FROM..TO of one sequence.
            return Probe.Parse(args, probeAt, bench);
        }
        if (Option(args, "--profile") is { } profileAt)
        {
            // --profile WxH [SEED]: what each step costs.
            var size = args[profileAt].Split('x').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            var seed = profileAt + 1 < args.Length && int.TryParse(args[profileAt + 1], CultureInfo.InvariantCulture, out var s) ? s : 100;
            StepProfile.Run(bench, seed, size[0], size[1], full ? 360 : 150);
            return 0;
        }
        if (args.Contains("--codec"))
        {
            // --codec: only the H.264 round trip.
            CodecCheck.Run(dataset, full ? 20 : 4);
            return 0;
        }
        if (args.Contains("--page-check"))
        {
            // --page-check: only blank against child-coloured pages on the app's own desk session.
            PageCheck.Run(bench, full ? 2 : 1, full ? 2 : 1, full ? 2 : 1, full ? 30 : 15, Option(args, "--seed") is { } at ? int.Parse(args[at], CultureInfo.InvariantCulture) : 100);
            return 0;
        }
        if (args.Contains("--latency"))
        {
            // --latency: only the capture-to-main-thread latency and CPU figures.
            Latency.Run(dataset, full ? 8 : 2);
            return 0;
        }
        if (args.Contains("--streaks"))
        {
            // --streaks [--seed N]: only how well motion streaks are measured.
            StreakCheck.Run(bench, Option(args, "--seed") is { } at ? int.Parse(args[at], CultureInfo.InvariantCulture) : 100, full ? 2 : 1, full ? 360 : 150,
                Option(args, "--light") is { } streakLightAt ? Enum.Parse<DeskLight>(args[streakLightAt], ignoreCase: true) : null);
            return 0;
        }
        if (args.Contains("--photos"))
        {
            // --photos: only the real photograph pair.
            return PlanarPair.Run(full ? 20 : 5);
        }
        var seconds = Option(args, "--seconds") is { } secondsAt ? int.Parse(args[secondsAt], CultureInfo.InvariantCulture) : full ? 12 : 4;
        var filmed = Option(args, "--pages") is { } pagesAt ? int.Parse(args[pagesAt], CultureInfo.InvariantCulture) : full ? Math.Min(2, dataset.Targets.Count) : 1;
        // --seed N films other sequences than the standard ones (100, 101, ...), to see that tuning generalises.
        var firstSeed = Option(args, "--seed") is { } seedAt ? int.Parse(args[seedAt], CultureInfo.InvariantCulture) : 100;
        var only = Option(args, "--only") is { } onlyAt ? args[onlyAt] : null;
        var lights = Option(args, "--light") is { } lightAt ? [Enum.Parse<DeskLight>(args[lightAt], ignoreCase: true)] : Lights;
        Console.WriteLine($"tracking bench ({(full ? "full" : "quick")}): {bench.Source}, {filmed} page(s) x {seconds} s per light and resolution, " +
            $"{dataset.Targets.Count} pages active, first seed {firstSeed}, OpenCV threads {Cv2.GetNumThreads()} (the app runs on 1; OPENCV_FOR_THREADS_NUM=1 times as it does)");
        // Warm up: the first frames pay for JIT compilation and OpenCV's thread pool start.
        RunSequence(bench, 0, 640, 480, DeskLight.Neutral, 45, seed: 99, new Scores());
        foreach (var (w, h) in new[] { (640, 480), (1280, 720) }.Where(s => only is null || only == $"{s.Item1}x{s.Item2}"))
        {
            var all = new Scores();
            foreach (var light in lights)
            {
                var scores = new Scores();
                for (var p = 0; p < filmed; p++)
                {
                    // The same paths and colourings in every light, so the lights compare.
                    var seed = firstSeed + 37 * p;
                    RunSequence(bench, p, w, h, light, (int)(30 * seconds), seed, scores, all);
                }
                Print($"{w}x{h}, {light.ToString().ToLowerInvariant()} light", scores);
            }
            if (lights.Length > 1)
            {
                Print($"{w}x{h}, every light", all);
            }
        }
        if (!args.Contains("--sequences-only"))
        {
            PageCheck.Run(bench, filmed, full ? 2 : 1, full ? 2 : 1, full ? 30 : 15, firstSeed);
            PlanarPair.Run(full ? 20 : 5);
            Latency.Run(dataset, full ? 8 : 2);
            CodecCheck.Run(dataset, full ? 20 : 4);
        }
        return 0;
    }

    static int? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? at + 1 : null;
    }

    static long[] SnapshotFrames(string[] args, int at) =>
        args.Length > at + 2 ? args.Skip(at + 2).Select(a => long.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [70, 95, 130, 190, 260, 330];

    /// <summary>The figures of the three methods over some set of sequences.</summary>
    sealed record Scores
    {
        public Score Ours { get; } = new();
        public Score Before { get; } = new();
        public Score Baseline { get; } = new();
        public MissCauses Causes { get; } = new();
    }

    static void RunSequence(BenchPages bench, int filmedIndex, int width, int height, DeskLight light, int frames, int seed, params Scores[] into)
    {
        var target = bench.Dataset.Targets[filmedIndex];
        using var picture = bench.Coloured(filmedIndex, seed);
        var camera = new VirtualDeskCamera(picture, width, height, seed, new DeskScript { Light = light }.Generate(seed, frames));
        using var engine = new TrackingEngine(bench.Dataset.Targets, camera.Intrinsics);
        using var old = TrackerOnly ? null : new TrackingEngine(bench.GreyDataset.Targets, camera.Intrinsics, Before);
        using var plain = TrackerOnly ? null : new BaselineProcessor(bench.Dataset.Targets);
        FrameTruth? before = null;
        // Frames are stamped 1/30 s apart, as a camera would, so the smoothing sees real-time motion.
        var start = Stopwatch.GetTimestamp();
        for (long i = 0; i < frames; i++)
        {
            using var rendered = camera.Render(i);
            using var frame = new Tintaria.Tracker.Sources.CameraFrame(rendered.Image.Clone(), i, start + (long)(i * Stopwatch.Frequency / 30.0), rendered.Truth);
            using var a = engine.Process(frame);
            using var b = old?.Process(frame);
            using var c = plain?.Process(frame);
            var truth = frame.Truth!;
            var shot = camera.Path[i];
            var conditions = MissCauses.Conditions(shot, truth, before, camera.Intrinsics);
            foreach (var scores in into)
            {
                scores.Ours.Add(a, truth, target.Name, width, height);
                if (b is not null && c is not null)
                {
                    scores.Before.Add(b, truth, target.Name, width, height);
                    scores.Baseline.Add(c, truth, target.Name, width, height);
                }
                scores.Causes.Add(a.Find(target.Name), truth, conditions);
            }
            if (Trace && truth.Coverage >= Score.LargeCoverage && a.Find(target.Name) is { } t && !t.Status.IsFound())
            {
                var smear = before is null ? 0 : MissCauses.MotionSmear(truth, before, shot.Effects.Shutter, camera.Intrinsics) * 640 / width;
                Console.WriteLine(FormattableString.Invariant(
                    $"miss {width}x{height} {light} seed {seed} #{i} {t.Status} cover {truth.Coverage:0.00} vis {truth.VisibleFraction:0.00} occl {truth.Occluded} tilt {shot.View.Tilt:0} blur {shot.Effects.FocusBlur:0.0} smear {smear:0.0} light {shot.Effects.Light * shot.Exposure:0.00} glare {shot.Effects.Glare:0.0} [{string.Join(",", conditions)}]"));
            }
            if (Trace && truth.PagePresent && truth.Coverage >= Score.MinCoverage && a.Find(target.Name) is { Corners: { } placed } f && f.Status.IsFound() &&
                Enumerable.Range(0, 4).Average(k => placed[k].DistanceTo(truth.Corners[k])) is var off and >= 5)
            {
                // Found frames placed more than 5 px off: what the precision figure loses besides the misses.
                Console.WriteLine(FormattableString.Invariant(
                    $"off {width}x{height} {light} seed {seed} #{i} {f.Status} err {off:0.0} cover {truth.Coverage:0.00} vis {truth.VisibleFraction:0.00} tilt {shot.View.Tilt:0} blur {shot.Effects.FocusBlur:0.0} [{string.Join(",", conditions)}]"));
            }
            if (Trace && !(truth.PagePresent && truth.Coverage > 0.01) && a.Targets.FirstOrDefault(t => t.Status.IsFound()) is { } ghost)
            {
                Console.WriteLine(FormattableString.Invariant(
                    $"{(Score.IsSliver(truth) ? "sliver" : "no page")} {width}x{height} {light} seed {seed} #{i}: {ghost.Name} {ghost.Status} (cover {truth.Coverage:0.000} vis {truth.VisibleFraction:0.00} present {truth.PagePresent})"));
            }
            foreach (var change in a.Changes.Where(c => c.IsFoundEvent && c.Name != target.Name))
            {
                Console.WriteLine(FormattableString.Invariant(
                    $"wrong page {width}x{height} {light} seed {seed} #{i}: {change.Name} found while {target.Name} is filmed (cover {truth.Coverage:0.00} vis {truth.VisibleFraction:0.00})"));
            }
            before = truth;
        }
        camera.Release();
    }

    static void Print(string label, Scores scores)
    {
        var (ours, before, baseline) = (scores.Ours, scores.Before, scores.Baseline);
        string F(double v, string format = "0.000") => double.IsNaN(v) ? "-" : v.ToString(format, CultureInfo.InvariantCulture);
        Console.WriteLine();
        Console.WriteLine($"== {label}: {ours.Frames} frames, {ours.InViewFrames} with the page (>= 5% of the frame), {ours.EmptyFrames} without");
        Console.WriteLine($"{"figure",-36}{"tracker",10}{"before",10}{"baseline",10}");
        void Row(string name, double a, double b, double c, string format = "0.000") =>
            Console.WriteLine($"{name,-36}{F(a, format),10}{F(b, format),10}{F(c, format),10}");
        Row("recognition (page >= 5%)", ours.Recognition, before.Recognition, baseline.Recognition);
        Row("recognition (page >= 25%)", ours.RecognitionLarge, before.RecognitionLarge, baseline.RecognitionLarge);
        Row("precision at 5 px, misses count", ours.PrecisionAt5Large, before.PrecisionAt5Large, baseline.PrecisionAt5Large);
        Row("  the same, part of the page in view", ours.PrecisionAt5InViewLarge, before.PrecisionAt5InViewLarge, baseline.PrecisionAt5InViewLarge);
        Row("precision at 5 px of found frames", ours.PrecisionAt5, before.PrecisionAt5, baseline.PrecisionAt5);
        Row("mean corner error (px)", ours.MeanCornerError, before.MeanCornerError, baseline.MeanCornerError, "0.00");
        Row("frames found with no page", ours.FalseFoundFrames, before.FalseFoundFrames, baseline.FalseFoundFrames, "0");
        Row("  found on a sliver (page < 1%)", ours.SliverFoundFrames, before.SliverFoundFrames, baseline.SliverFoundFrames, "0");
        Row("wrong-page found events", ours.WrongPageEvents, before.WrongPageEvents, baseline.WrongPageEvents, "0");
        Row("detection time per run (ms)", ours.DetectionMs, before.DetectionMs, baseline.DetectionMs, "0.00");
        Row("tracking time, page followed (ms)", ours.TrackingFollowedMs, before.TrackingFollowedMs, double.NaN, "0.00");
        Row("total time per frame (ms)", ours.TotalMs, before.TotalMs, baseline.TotalMs, "0.00");
        scores.Causes.Print();
    }
}
