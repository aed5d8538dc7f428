using System.Globalization;
using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tracking;
using Tintaria.Tracker.Vision;

namespace Tintaria.Bench.Tracking;

/// <summary>
/// A look inside the tracker's steps on some frames of one bench sequence: what the detector found of the
/// filmed page (matches, inliers, how far its outline is from the truth), what refining that detection gave,
/// and what an alignment started from the true outline gives (whether the found check could pass at all on
/// that frame), and how many of the frame's features on the page have their true point as nearest page
/// descriptor; the streak the desk drew against the one the tracker measures, and what detection finds in the
/// frame with each taken out. The engine runs over every frame before as in the bench, so its state is the bench's.
/// PROBE_DUMP=DIR writes each frame, its ink map and the page's reference there.
/// </summary>
static class Probe
{
    /// <param name="light">The sequence's light; null for the app's desk session (see <see cref="PageCheck"/>) on desk seed <paramref name="seed"/>.</param>
    /// <param name="colouring">For the app's session: the colouring's seed, or null for the page as printed.</param>
    public static void Run(BenchPages bench, int filmed, int seed, DeskLight? light, int width, int height, int from, int to, int? colouring = null)
    {
        var target = bench.Dataset.Targets[filmed];
        var features = target.Features;
        // The app's session films the page as printed unless a colouring is asked for; the bench's sequences colour it by their seed.
        using var picture = light is null && colouring is null
            ? Cv2.ImRead(target.PicturePath, ImreadModes.Color)
            : bench.Coloured(filmed, light is null ? colouring.GetValueOrDefault() : seed);
        var camera = light is { } lit
            ? new VirtualDeskCamera(picture, width, height, seed, new DeskScript { Light = lit }.Generate(seed, Math.Max(to + 1, 360)))
            : new VirtualDeskCamera(picture, width, height, seed);
        using var engine = new TrackingEngine(bench.Dataset.Targets, camera.Intrinsics);
        using var detector = new PageDetector(bench.Dataset.Targets.Select(t => t.Features).ToList());
        FrameTruth? previousTruth = null;
        using var smear = new SmearEstimate();
        for (long i = 0; i <= to; i++)
        {
            using var frame = camera.Render(i);
            using var result = engine.Process(frame);
            smear.Observe(frame.Image);
            if (i < from)
            {
                previousTruth = frame.Truth;
                continue;
            }
            var truth = frame.Truth!;
            using var views = new FrameViews(frame.Image);
            if (Environment.GetEnvironmentVariable("PROBE_DUMP") is { Length: > 0 } dump)
            {
                Directory.CreateDirectory(dump);
                Cv2.ImWrite(Path.Combine(dump, $"{i}-frame.png"), frame.Image);
                Cv2.ImWrite(Path.Combine(dump, $"{i}-ink.png"), views.Working(PageLook.LineArt));
                Cv2.ImWrite(Path.Combine(dump, "reference.png"), features.Reference);
            }
            var others = string.Join(",", result.Targets.Where(t => t.Name != target.Name && t.Status != TrackingStatus.NoPose).Select(t => $"{t.Name}:{t.Status}[{string.Join(" ", t.Corners!.Select(c => $"{c.X:0},{c.Y:0}"))}] {QuadCheck.AxesInView(t.Corners!, (double)bench.Dataset.Targets[0].Features.Height / bench.Dataset.Targets[0].Features.Width, camera.Intrinsics)}"));
            var mineNow = result.Find(target.Name)!;
            var reported = mineNow.Corners is { } at ? FormattableString.Invariant($"[{string.Join(" ", at.Select(c => $"{c.X:0},{c.Y:0}"))}] ") : "";
            var line = FormattableString.Invariant($"#{i} {mineNow.Status} {reported}{others} cover {truth.Coverage:0.00} vis {truth.VisibleFraction:0.00} truth [{string.Join(" ", truth.Corners.Select(c => $"{c.X:0},{c.Y:0}"))}] |");
            var detections = detector.Detect(views, _ => true);
            var mine = detections.FirstOrDefault(d => d.Target == filmed);
            line += FormattableString.Invariant($" detections {detections.Count}");
            if (previousTruth is { } before)
            {
                // The streak the tracker measures against the one the desk drew, and what detection finds with each taken out.
                var drawn = DeskRenderer.MotionStreak(truth.Pose, before.Pose, camera.Intrinsics, camera.Path[(int)i].Effects.Shutter);
                var streaks = smear.Streaks(frame.Image);
                (double, double)? measured = streaks.Count > 0 ? streaks[0] : null;
                (double, double)? shorter = streaks.Count > 1 ? streaks[1] : null;
                line += FormattableString.Invariant($" | streak drawn {drawn.Dx:0.0},{drawn.Dy:0.0} measured {(measured is { } m ? $"{m.Item1:0.0},{m.Item2:0.0}" : "none")}");
                line += shorter is { } sh ? FormattableString.Invariant($" or {sh.Item1:0.0},{sh.Item2:0.0}") : "";
                foreach (var (label, streak) in new[] { ("drawn", ((double, double)?)drawn), ("measured", measured), ("shorter", shorter) })
                {
                    if (streak is not { } st)
                    {
                        continue;
                    }
                    using var clear = views.Unsmeared(st.Item1, st.Item2);
                    var found = detector.Detect(clear, _ => true).FirstOrDefault(d => d.Target == filmed);
                    var refinedClear = found is null ? null : TemplateAligner.Align(clear, features, found.Homography, passes: 2, camera: camera.Intrinsics);
                    line += found is null ? $" {label}: none" : FormattableString.Invariant(
                        $" {label}: m{found.Matches} i{found.Inliers} refine {refinedClear?.Inliers ?? 0}/{refinedClear?.Usable ?? 0} err {(refinedClear is null ? double.NaN : Error(refinedClear.Homography.Apply(features.Corners), truth.Corners)):0.0}");
                }
            }
            if (mine is not null)
            {
                line += FormattableString.Invariant($" det m{mine.Matches} i{mine.Inliers} err {Error(mine.Homography.Apply(features.Corners), truth.Corners):0.0}");
                var refined = TemplateAligner.Align(views, features, mine.Homography, passes: 2, camera: camera.Intrinsics);
                line += refined is null ? " refine none" : FormattableString.Invariant(
                    $" refine {refined.Inliers}/{refined.Usable} err {Error(refined.Homography.Apply(features.Corners), truth.Corners):0.0}");
            }
            if (truth.PagePresent && truth.Coverage > 0.01)
            {
                line += MatchStats(views.Working(PageLook.LineArt), views.WorkingScale(PageLook.LineArt), features, truth.Corners);
                using var h = Cv2.GetPerspectiveTransform(features.Corners, truth.Corners);
                if (Homography.FromMat(h) is { } exact)
                {
                    var oracle = TemplateAligner.Align(views, features, exact, camera: camera.Intrinsics);
                    line += oracle is null ? " | from truth none" : FormattableString.Invariant(
                        $" | from truth {oracle.Inliers}/{oracle.Usable} err {Error(oracle.Homography.Apply(features.Corners), truth.Corners):0.0}");
                }
                // From where the page was a frame ago: what a follow with no motion estimate would get.
                if (previousTruth is { PagePresent: true } prior && Homography.FromMat(Cv2.GetPerspectiveTransform(features.Corners, prior.Corners)) is { } still)
                {
                    var held = TemplateAligner.Align(views, features, still, camera: camera.Intrinsics);
                    line += held is null ? " | from last none" : FormattableString.Invariant(
                        $" | from last {held.Inliers}/{held.Usable} err {Error(held.Homography.Apply(features.Corners), truth.Corners):0.0} moved {Error(prior.Corners, truth.Corners):0.0}");
                }
            }
            Console.WriteLine(line);
            previousTruth = truth;
        }
        camera.Release();
    }

    // Of the frame's ORB keypoints on the page: how many have their true point as nearest page descriptor, how
    // many of those are near enough and pass the ratio test.
    static string MatchStats(Mat working, double scale, TargetFeatures features, Point2f[] corners)
    {
        using var orb = FeatureExtractor.ForFrames();
        var (keypoints, descriptors) = orb.Extract(working);
        using (descriptors)
        using (var matcher = new BFMatcher(NormTypes.Hamming))
        using (var h = Cv2.GetPerspectiveTransform(features.Corners, corners))
        {
            var truthH = Homography.FromMat(h)!.Value;
            var scaled = corners.Select(c => new Point2f((float)(c.X * scale), (float)(c.Y * scale))).ToArray();
            int onPage = 0, right = 0, near = 0, ratio = 0;
            var matches = matcher.KnnMatch(descriptors, features.Descriptors, 2);
            foreach (var pair in matches)
            {
                var kp = keypoints[pair[0].QueryIdx].Pt;
                if (Cv2.PointPolygonTest(scaled, kp, false) < 0)
                {
                    continue;
                }
                onPage++;
                var expected = truthH.Apply(features.Keypoints[pair[0].TrainIdx].Pt);
                var e = new Point2f((float)(expected.X * scale), (float)(expected.Y * scale));
                if (e.DistanceTo(kp) < 6)
                {
                    right++;
                    near += pair[0].Distance <= 80 ? 1 : 0;
                    ratio += pair[0].Distance <= 80 && pair.Length > 1 && pair[0].Distance < 0.8 * pair[1].Distance ? 1 : 0;
                }
            }
            return $" | kp {keypoints.Length} on page {onPage} right {right} near {near} ratio {ratio}";
        }
    }

    static double Error(Point2f[] a, Point2f[] b) => Enumerable.Range(0, 4).Average(i => a[i].DistanceTo(b[i]));

    public static int Parse(string[] args, int at, BenchPages bench)
    {
        // --probe PAGE SEED LIGHT WxH FROM TO, or --probe PAGE DESKSEED session WxH FROM TO [COLOURING] for the
        // app's desk session as the page check films it.
        int Int(int k) => int.Parse(args[at + k], CultureInfo.InvariantCulture);
        var size = args[at + 3].Split('x');
        var session = args[at + 2].Equals("session", StringComparison.OrdinalIgnoreCase);
        Run(bench, Int(0), Int(1), session ? null : Enum.Parse<DeskLight>(args[at + 2], ignoreCase: true),
            int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), Int(4), Int(5),
            session && args.Length > at + 6 && int.TryParse(args[at + 6], CultureInfo.InvariantCulture, out var c) ? c : null);
        return 0;
    }
}
