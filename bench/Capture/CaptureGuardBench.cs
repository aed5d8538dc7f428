using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Quality;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;

namespace Tintaria.Bench.Capture;

/// <summary>
/// The capture guard on virtual-desk footage: a child holds a drawing they coloured under the camera (page in and out
/// of view, hands, defocus, motion, the colouring, all from the seed; ordinary light, too dark, or bright with a lamp's
/// glare in turn), and the model viewer's count-down runs over it, once plainly (3 s after the page is found, the
/// capture freezing the frame before) and once guarded (3 s of frames the guard passes). The guard knows the page's
/// print, as the app knows the dataset's picture; it is also run without it (its blown-patch glare test alone), for
/// comparison. Reports how many captures froze on a frame that fails the guard and on a frame that is bad by the
/// footage's own truth (drawing region not all in the picture, defocus, smear, dark, a lamp's reflection over the
/// drawing), and the guard's cost per frame as a ratio to flattening the region alone.
/// </summary>
static class CaptureGuardBench
{
    const double Fps = 30;
    const int CountFrames = 90;
    static int Width = 1280;

    // The drawing's region on the page, as the library's pages print it (shares of the page).
    const double RegionX = 0.1, RegionY = 0.25, RegionW = 0.8, RegionH = 0.57;

    // Each sequence films in one light, in turn: ordinary, too dark, and bright with a lamp's glare.
    static readonly DeskLight[] Lights = [DeskLight.Mixed, DeskLight.Dark, DeskLight.Bright];

    public static int Run(string[] args)
    {
        var full = args.Contains("--full");
        var seedAt = Array.IndexOf(args, "--seed");
        var firstSeed = seedAt >= 0 ? int.Parse(args[seedAt + 1], CultureInfo.InvariantCulture) : Random.Shared.Next(1, 10_000);
        var sequences = full ? 6 : 3;
        var frames = full ? 900 : 300;
        Width = full ? 1280 : 640;
        Tintaria.Engine.Log.ToConsole = false;
        var total = new Tally();
        for (var s = 0; s < sequences; s++)
        {
            total.Add(RunSequence(firstSeed + s, frames, Lights[s % Lights.Length]));
        }
        Console.WriteLine($"capture guard: seeds {firstSeed}..{firstSeed + sequences - 1}, {sequences} x {frames} frames at {Width}x{Width * 9 / 16}, {Fps} fps, lights {string.Join(", ", Lights)} in turn");
        Report("guard", total.Guard, total.Guarded);
        Report("without the print", total.WithoutPrint, total.GuardedWithoutPrint);
        Console.WriteLine($"  plain count-down:   {total.Plain.Captures} captures, {total.Plain.OnFailing} froze on a frame failing the guard, {total.Plain.OnTrulyBad} on a truly bad frame");
        Console.WriteLine($"  cost: {total.GuardMs / Math.Max(1, total.Guard.Found):0.00} ms a frame, {total.GuardMs / Math.Max(1e-9, total.BaselineMs):0.0}x flattening the region alone");
        return total.Guarded.OnFailing == 0 ? 0 : 1;
    }

    static void Report(string name, Judged j, Outcome guarded)
    {
        Console.WriteLine($"  {name}: frames with the page found {j.Found}; failing {j.Failing} "
            + $"(out of view {j.ByProblem[CaptureProblem.OutOfView]}, dark {j.ByProblem[CaptureProblem.TooDark]}, "
            + $"glare {j.ByProblem[CaptureProblem.Glare]}, blurred {j.ByProblem[CaptureProblem.Blurred]})");
        Console.WriteLine($"    vs the footage's truth: {j.TrulyBad} truly bad, caught {j.Caught} ({Share(j.Caught, j.TrulyBad)}); "
            + $"{j.FalseAlarms} good frames held back ({Share(j.FalseAlarms, j.Found - j.TrulyBad)})");
        Console.WriteLine($"    glare over the drawing: {j.Glaring} frames, caught {j.GlaringCaught} ({Share(j.GlaringCaught, j.Glaring)}), "
            + $"{j.GlaringNamed} of them as glare; {j.GlareElsewhere} frames without it called glare");
        Console.WriteLine($"    guarded count-down: {guarded.Captures} captures, {guarded.OnFailing} froze on a frame failing the guard, "
            + $"{guarded.OnTrulyBad} on a truly bad frame; mean wait {guarded.MeanWait / Fps:0.00} s");
    }

    static string Share(int part, int whole) => whole == 0 ? "-" : (100.0 * part / whole).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    static Tally RunSequence(int seed, int frames, DeskLight light)
    {
        // The child colours the printed page; the guard knows only the print, as the app knows the dataset's page.
        using var print = SyntheticPage.Draw(seed, "Guard");
        using var picture = ChildColouring.Paint(print, seed);
        var reference = CaptureReference.FromPage(print, RegionX, RegionY, RegionW, RegionH);
        var camera = new VirtualDeskCamera(picture, Width, Width * 9 / 16, seed, new DeskScript { Fps = Fps, Light = light }.Generate(seed, frames), Fps);
        var tally = new Tally();
        var verdicts = new CaptureProblem[frames];
        var withoutPrint = new CaptureProblem[frames];
        var bad = new bool[frames];
        var found = new bool[frames];
        Point2f[]? previous = null;
        try
        {
            for (var i = 0; i < frames; i++)
            {
                using var frame = camera.Render(i);
                var truth = frame.Truth!;
                // The tracker reports the page found when most of it is in view; the count-down runs only then.
                found[i] = truth.PageInView && truth.VisibleFraction > 0.6;
                if (!found[i])
                {
                    previous = null;
                    continue;
                }
                var region = CaptureCheck.RegionCorners(truth.Corners, RegionX, RegionY, RegionW, RegionH);
                var watch = Stopwatch.StartNew();
                var measures = CaptureCheck.Measure(frame.Image, region, previous, reference);
                tally.GuardMs += watch.Elapsed.TotalMilliseconds;
                tally.BaselineMs += Flatten(frame.Image, region);
                withoutPrint[i] = CaptureCheck.Judge(frame.Image, region, previous);
                previous = region;
                verdicts[i] = measures.Problem;
                var shot = camera.Path[i];
                bad[i] = TrulyBad(camera, i, truth, region, frame.Image.Size(), out var glaring);
                if (Environment.GetEnvironmentVariable("GUARD_TRACE") == "1")
                {
                    Console.WriteLine(FormattableString.Invariant($"{seed} {i} {measures.Problem} paper={measures.PaperLevel} blown={measures.BlownShare:0.000} faded={measures.FadedShare:0.00} detail={measures.DetailKept:0.000} motion={measures.Motion:0.000} | focus={shot.Effects.FocusBlur:0.00} light={shot.Effects.Light * shot.Exposure:0.00} glare={shot.Effects.Glare:0.00} over={glaring} occl={truth.Occluded} bad={bad[i]}"));
                }
                tally.Guard.Count(verdicts[i], bad[i], glaring);
                tally.WithoutPrint.Count(withoutPrint[i], bad[i], glaring);
            }
        }
        finally
        {
            camera.Release();
        }
        tally.Plain = CountDown(found, verdicts, bad, guarded: false);
        tally.Guarded = CountDown(found, verdicts, bad, guarded: true);
        tally.GuardedWithoutPrint = CountDown(found, withoutPrint, bad, guarded: true);
        return tally;
    }

    // What the footage itself says about a frame, for lifting colours at the capture texture's scale: the region not
    // all in the picture, a defocus of more than 3 pixels of a 640-pixel frame, a smear of more than 1% of the
    // frame's width, less than 55% of the light, or a lamp's reflection over the drawing.
    static bool TrulyBad(VirtualDeskCamera camera, int i, FrameTruth truth, Point2f[] region, Size size, out bool glaring)
    {
        var shot = camera.Path[i];
        var outside = region.Any(c => c.X < 0 || c.Y < 0 || c.X > size.Width || c.Y > size.Height);
        var defocus = shot.Effects.FocusBlur;
        var smear = 0.0;
        if (i > 0 && camera.Path[i - 1].PagePresent)
        {
            var before = PageGeometry.Project(camera.Page.Corners, camera.Path[i - 1].View.ToPose(camera.Page, camera.Intrinsics), camera.Intrinsics);
            smear = truth.Corners.Zip(before, Point2f.Distance).Max() * shot.Effects.Shutter;
        }
        glaring = !outside && Glaring(shot, region, size);
        return outside || glaring || defocus > 3.0 || smear > 0.01 * size.Width || shot.Effects.Light * shot.Exposure < 0.55;
    }

    // A lamp's reflection adding at least a quarter of white over 5% or more of the drawing region. The spot is drawn
    // as the desk renderer draws it (a disc of 0.6 of its size, softened by 0.45 of its size, as strong as the glare),
    // at an eighth of the frame's size: it is that soft.
    static bool Glaring(DeskShot shot, Point2f[] region, Size size)
    {
        const int Shrink = 8;
        var fx = shot.Effects;
        if (fx.Glare <= 0.01)
        {
            return false;
        }
        using var spot = new Mat(new Size(size.Width / Shrink, size.Height / Shrink), MatType.CV_8UC1, Scalar.All(0));
        var radius = Math.Max(2, fx.GlareSize * size.Width) / Shrink;
        spot.Circle(new Point(fx.GlareU * spot.Width, fx.GlareV * spot.Height), (int)Math.Round(radius * 0.6), Scalar.All(255 * Math.Min(1, fx.Glare)), -1, LineTypes.AntiAlias);
        Cv2.GaussianBlur(spot, spot, new Size(0, 0), radius * 0.45);
        using var onRegion = CaptureCheck.Flatten(spot, [.. region.Select(c => new Point2f(c.X / Shrink, c.Y / Shrink))]);
        using var strong = new Mat();
        Cv2.Threshold(onRegion, strong, 63, 255, ThresholdTypes.Binary);
        return Cv2.CountNonZero(strong) >= 0.05 * CaptureCheck.Side * CaptureCheck.Side;
    }

    // The count-down as the page handler runs it: from the frame the page is found, CountFrames frames (only good
    // ones when guarded, the last frame before the capture good too), freezing the frame drawn before the capture.
    // A lost page stops it; after a capture the child looks for a second and scans again.
    static Outcome CountDown(bool[] found, CaptureProblem[] verdicts, bool[] bad, bool guarded)
    {
        var outcome = new Outcome();
        var counted = -1;
        var started = 0;
        var goodBefore = false;
        var rest = 0;
        for (var i = 0; i < found.Length; i++)
        {
            if (rest > 0)
            {
                rest--;
                continue;
            }
            if (!found[i])
            {
                counted = -1;
                continue;
            }
            if (counted < 0)
            {
                (counted, started, goodBefore) = (0, i, false);
            }
            var good = !guarded || verdicts[i] == CaptureProblem.None;
            if (good && counted >= CountFrames && (!guarded || goodBefore))
            {
                var frozen = i - 1;
                outcome.Captures++;
                outcome.OnFailing += verdicts[frozen] != CaptureProblem.None || !found[frozen] ? 1 : 0;
                outcome.OnTrulyBad += bad[frozen] || !found[frozen] ? 1 : 0;
                outcome.Waits += i - started;
                (counted, rest) = (-1, (int)Fps);
                continue;
            }
            counted += good ? 1 : 0;
            goodBefore = good;
        }
        return outcome;
    }

    static double Flatten(Mat image, Point2f[] region)
    {
        var watch = Stopwatch.StartNew();
        using var flat = CaptureCheck.Flatten(image, region);
        return watch.Elapsed.TotalMilliseconds;
    }

    sealed class Outcome
    {
        public int Captures;
        public int OnFailing;
        public int OnTrulyBad;
        public long Waits;

        public double MeanWait => Captures == 0 ? 0 : (double)Waits / Captures;

        public void Add(Outcome o) => (Captures, OnFailing, OnTrulyBad, Waits) = (Captures + o.Captures, OnFailing + o.OnFailing, OnTrulyBad + o.OnTrulyBad, Waits + o.Waits);
    }

    // One guard's verdicts against the footage's truth.
    sealed class Judged
    {
        public int Found;
        public int Failing;
        public int TrulyBad;
        public int Caught;
        public int FalseAlarms;
        public int Glaring;
        public int GlaringCaught;
        public int GlaringNamed;
        public int GlareElsewhere;

        public Dictionary<CaptureProblem, int> ByProblem { get; } = Enum.GetValues<CaptureProblem>().ToDictionary(p => p, _ => 0);

        public void Count(CaptureProblem problem, bool bad, bool glaring)
        {
            var failing = problem != CaptureProblem.None;
            Found++;
            ByProblem[problem]++;
            Failing += failing ? 1 : 0;
            TrulyBad += bad ? 1 : 0;
            Caught += bad && failing ? 1 : 0;
            FalseAlarms += !bad && failing ? 1 : 0;
            Glaring += glaring ? 1 : 0;
            GlaringCaught += glaring && failing ? 1 : 0;
            GlaringNamed += glaring && problem == CaptureProblem.Glare ? 1 : 0;
            GlareElsewhere += !glaring && problem == CaptureProblem.Glare ? 1 : 0;
        }

        public void Add(Judged j)
        {
            (Found, Failing, TrulyBad, Caught, FalseAlarms) = (Found + j.Found, Failing + j.Failing, TrulyBad + j.TrulyBad, Caught + j.Caught, FalseAlarms + j.FalseAlarms);
            (Glaring, GlaringCaught, GlaringNamed, GlareElsewhere) = (Glaring + j.Glaring, GlaringCaught + j.GlaringCaught, GlaringNamed + j.GlaringNamed, GlareElsewhere + j.GlareElsewhere);
            foreach (var (k, v) in j.ByProblem)
            {
                ByProblem[k] += v;
            }
        }
    }

    sealed class Tally
    {
        public Judged Guard { get; } = new();
        public Judged WithoutPrint { get; } = new();
        public double GuardMs;
        public double BaselineMs;
        public Outcome Plain = new();
        public Outcome Guarded = new();
        public Outcome GuardedWithoutPrint = new();

        public void Add(Tally t)
        {
            Guard.Add(t.Guard);
            WithoutPrint.Add(t.WithoutPrint);
            (GuardMs, BaselineMs) = (GuardMs + t.GuardMs, BaselineMs + t.BaselineMs);
            Plain.Add(t.Plain);
            Guarded.Add(t.Guarded);
            GuardedWithoutPrint.Add(t.GuardedWithoutPrint);
        }
    }
}
