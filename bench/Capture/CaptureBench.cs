/*
 * Measures how well the colour capture recovers known page colours from rendered desk footage,
 * beside a plain OpenCV warp. Run strings the page sources together and hands the pages one at a
 * time to Film, which adds its figures to one CaptureScore, printed at the end. Film plans random
 * views and effects for each light, lets the frame source pull pictures through Render, and reads
 * each shot first without and then with the light correction. Differences turns a reading into
 * colour errors. One random generator runs through all the filming, so an extra draw for one page
 * alters those after it.
 */
using System.Diagnostics;
using System.Globalization;
using Lumo.Capture;
using OpenCvSharp;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;

namespace Tintaria.Bench.Capture;

/// <summary>
/// The colour capture on virtual-desk footage of coloured pages (the library's, ones coloured afresh from a seed,
/// and ones coloured afresh all over, margins, border and ribbon included, as children colour them)
/// under neutral, warm (about 3000 K) and cool (about 7000 K) light, tilted up to 50 degrees, the page filling 30 to
/// 90 % of a 1280 x 720 frame: CIEDE2000 of the captured colours against the true ones with and without the light
/// correction, the geometric error against the exact rectification, and the capture's main-thread time and
/// allocations per frame. Baseline in the same run: OpenCV's warpPerspective of the frame with the tracked
/// homography, no correction.
/// </summary>
static class CaptureBench
{
    const int Width = 1280, Height = 720;

    /// <summary>Looks at each shot before it is measured: the tracker refines the pose of a page held still.</summary>
    const int Looks = 3;

    /// <summary>A frame whose capture lies this many texels (median) off the true page has a wrong pose from the tracker.</summary>
    const double WrongPose = 2;

    static readonly (string Name, double R, double G, double B)[] Lights =
    [
        ("neutral", 1, 1, 1),
        ("warm", 1.0, 0.78, 0.52),
        ("cool", 0.78, 0.9, 1.0),
    ];

    public static int Run(string[] args)
    {
        var full = args.Contains("--full");
        var seedAt = Array.IndexOf(args, "--seed");
        // Falls back to 2026 when --seed is missing or is the last argument; a value that is not a
        // whole number throws.
        var seed = seedAt >= 0 && seedAt + 1 < args.Length ? int.Parse(args[seedAt + 1], CultureInfo.InvariantCulture) : 2026;
        if (!ColourScience.SelfCheck())
        {
            Console.Error.WriteLine("capture bench: the CIEDE2000 formula fails its reference pairs");
            return 1;
        }
        var library = Path.GetFullPath("library");
        if (!File.Exists(Path.Combine(library, "content", "manifest.json")))
        {
            Console.Error.WriteLine("capture bench: no built library (make content)");
            return 1;
        }
        Log.ToConsole = false;
        var framesPerLight = full ? 3 : 1;
        // Nothing is loaded here: the sources are read lazily by the loop below. A quick run has
        // at most 3 + 3 + 3 pages with one frame for each of three lights, so 27 shots. The
        // all-over pages take seed + 1 so as not to repeat the draws of the fresh ones.
        var pages = BenchPages.Library(Path.Combine(library, "content"), full ? null : 3)
            .Concat(BenchPages.Fresh(Path.Combine(library, "content"), full ? 24 : 3, seed))
            .Concat(BenchPages.Fresh(Path.Combine(library, "content"), full ? 12 : 3, seed + 1, allOver: true));
        Console.WriteLine($"capture bench ({(full ? "full" : "quick")}): seed {seed}, {framesPerLight} frame(s) per light per page, {Width}x{Height}");
        using var window = new HostWindow(new HostOptions { Hidden = true, Width = Width, Height = Height, Title = "capture bench" });
        var score = new CaptureScore();
        var random = new Random(seed);
        // Each book names its own dataset (the colouring book's is not "book_" and its name).
        using var manifest = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(library, "content", "manifest.json")));
        var datasets = manifest.RootElement.GetProperty("books").EnumerateArray()
            .ToDictionary(b => b.GetProperty("name").GetString()!, b => b.GetProperty("datasetName").GetString()!);
        foreach (var page in pages)
        {
            using (page)
            {
                Film(window, page, library, datasets[page.Book], framesPerLight, random, score);
            }
        }
        score.Print();
        // The status says that the bench ran, not how good the figures are.
        return 0;
    }

    sealed record Shot(Mat Frame, FrameTruth Truth, string Light);

    static void Film(HostWindow window, BenchPage page, string library, string dataset, int framesPerLight, Random random, CaptureScore score)
    {
        var k = CameraIntrinsics.FromFieldOfView(Width, Height, CameraIntrinsics.DefaultWebcamFieldOfView);
        if (Environment.GetEnvironmentVariable("CAPTURE_PAGES") is { Length: > 0 } keep)
        {
            Cv2.ImWrite(Path.Combine(keep, page.Name.Replace('/', '_').Replace(' ', '_') + ".png"), page.Picture);
        }
        var geometry = PageGeometry.FromPicture(0.21, page.Picture.Width, page.Picture.Height);
        using var desk = new DeskRenderer(page.Picture, geometry, k, random.Next());
        var shots = new Queue<Shot>();
        // Views and effects are drawn here and not in Render, so the order of random draws does
        // not depend on when the source asks for pictures.
        var plan = new List<(DeskView View, DeskEffects Effects, string Light)>();
        foreach (var light in Lights)
        {
            for (var f = 0; f < framesPerLight; f++)
            {
                plan.Add((View(random, page, geometry, k), Effects(random, light), light.Name));
            }
        }
        var next = 0;
        Mat? Render()
        {
            if (next >= plan.Count)
            {
                return null;
            }
            var (view, effects, light) = plan[next];
            var (image, truth) = desk.Render(next, new DeskShot(true, view, effects, null, 1.0), null);
            next++;
            // The clone belongs to the shot and is disposed in the loop below, whatever becomes of
            // the picture returned. The queue pairs picture and truth by order alone, so each
            // NextPicture must go with one Render.
            shots.Enqueue(new Shot(image.Clone(), truth, light));
            return image;
        }
        using var source = new SteppedFrameSource(Render, intrinsics: k);
        using var capture = new OfflineCapture(window, source, Path.Combine(library, "datasets"),
            dataset, page.Drawing);
        var warmUp = 2;
        // Every shot is a new look at the page from elsewhere on the desk: the tracker finds it afresh.
        while (capture.NextPicture())
        {
            var shot = shots.Dequeue();
            using var frame = shot.Frame;
            var rig = capture.Rig!;
            // The shot before may have left the correction on, and the first reading has to be
            // without it.
            rig.Balance.Enabled = false;
            // The page is held still a moment, as the app lets it be for three seconds before it keeps the colours.
            var shown = capture.Step();
            // With Looks at 3, this adds up to two repeats of the same picture to the step above,
            // and stops early when the page is lost.
            for (var look = 1; look < Looks && shown && capture.IsTracked; look++)
            {
                source.Repeat();
                shown = capture.Step();
            }
            if (!shown || !capture.IsTracked)
            {
                if (Environment.GetEnvironmentVariable("CAPTURE_TRACE") == "1")
                {
                    Console.WriteLine($"  {page.Name} {shot.Light}: {capture.Page?.CurrentStatus} centre {capture.Session.CenterTrackable}");
                }
                score.Untracked(shot.Light);
                continue;
            }
            var plain = capture.ReadCapture();
            // Pixels, geometric errors and corners are all taken before the next step, so that
            // they belong to the same look.
            var errors = CaptureGeometry.Measure(capture, page, geometry, shot.Truth, k);
            var corners = capture.Session.LastTargets.FirstOrDefault(t => t.Name == page.Drawing)?.Corners;
            rig.Balance.Enabled = true;
            // The same picture is shown again, so that the plain and corrected readings share view
            // and light. If this step fails, or no corners were found for the baseline, the whole
            // shot counts as untracked and its plain reading is dropped too.
            source.Repeat();
            if (!capture.Step() || !capture.IsTracked || corners is null)
            {
                score.Untracked(shot.Light);
                continue;
            }
            var corrected = capture.ReadCapture();
            var start = Stopwatch.GetTimestamp();
            using var warped = Baseline(frame, corners, page, plain.Width, plain.Height);
            var baselineMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var baselineErrors = CaptureGeometry.Baseline(corners, page, geometry, shot.Truth, k, plain.Width, plain.Height);
            // The first two scored shots of a page are not timed: the counter reads 2, then 1,
            // then 0, which is the first to pass. Untracked shots do not use it up.
            var timed = warmUp-- <= 0;
            var poseRight = CaptureScore.Median(errors.AgainstTruth) <= WrongPose;
            // The trailing numbers are bytes per pixel and the offsets of red, green and blue: the
            // captures are read as four bytes with red first, OpenCV's warp as three with blue
            // first.
            score.Add(shot.Light, page.Name.StartsWith("fresh", StringComparison.Ordinal), page.Name.StartsWith("all over", StringComparison.Ordinal), poseRight,
                Differences(page, plain.Pixels, plain.Width, plain.Height, 4, 0, 1, 2),
                Differences(page, corrected.Pixels, corrected.Width, corrected.Height, 4, 0, 1, 2),
                Differences(page, Bytes(warped), warped.Width, warped.Height, 3, 2, 1, 0),
                errors, baselineErrors,
                timed ? capture.LastCaptureMilliseconds : null, timed ? baselineMs : null, capture.LastCaptureBytes);
        }
    }

    /// <summary>OpenCV's rectification of the drawing region with the tracked page corners (TL, TR, BR, BL).</summary>
    static Mat Baseline(Mat frame, Point2f[] corners, BenchPage page, int width, int height)
    {
        // Maps shares of the page, 0 to 1 from its top left, to frame pixels. The unit points must
        // stay in the same order as the corners.
        using var fromShares = Cv2.GetPerspectiveTransform([new Point2f(0, 0), new Point2f(1, 0), new Point2f(1, 1), new Point2f(0, 1)], corners);
        var (w, h) = ((double)page.Picture.Width, (double)page.Picture.Height);
        var r = page.RegionPixels;
        using var toShares = new Mat(3, 3, MatType.CV_64FC1, Scalar.All(0));
        // Maps output pixels to shares of the page. For a page 1000 wide, a region 800 wide from x
        // 100 and an output 400 wide, pixel 200 becomes 200 * 0.002 + 0.1 = 0.5.
        toShares.Set(0, 0, r.Width / w / width);
        toShares.Set(0, 2, r.Left / w);
        toShares.Set(1, 1, r.Height / h / height);
        toShares.Set(1, 2, r.Top / h);
        toShares.Set(2, 2, 1.0);
        // The product applies right to left: output pixel to page share to frame pixel.
        // WarpInverseMap tells OpenCV that the map already runs in this direction, so it is not
        // inverted.
        using var map = fromShares * toShares;
        using var combined = map.ToMat();
        var warped = new Mat();
        Cv2.WarpPerspective(frame, warped, combined, new Size(width, height), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap);
        return warped;
    }

    static byte[] Bytes(Mat image)
    {
        // One block copy is enough because a newly allocated Mat has no gaps between its rows; a
        // view into a larger picture would not fit this.
        var bytes = new byte[image.Rows * image.Cols * image.Channels()];
        System.Runtime.InteropServices.Marshal.Copy(image.Data, bytes, 0, bytes.Length);
        return bytes;
    }

    /// <summary>CIEDE2000 of every region's median colour round its sample point in a capture, against its truth.</summary>
    static List<double> Differences(BenchPage page, byte[] pixels, int width, int height, int stride, int r, int g, int b)
    {
        var result = new List<double>();
        if (width == 0 || height == 0)
        {
            return result;
        }
        // Sample radii are in page pixels: a region 800 wide captured at 400 turns a radius of 12
        // into 6.
        var scale = (double)width / page.RegionPixels.Width;
        foreach (var (u, v, radiusPx, colour) in page.Truths)
        {
            var (cx, cy) = (u * width, v * height);
            var radius = Math.Max(1, radiusPx * scale);
            var (rs, gs, bs) = (new List<byte>(), new List<byte>(), new List<byte>());
            for (var y = (int)(cy - radius); y <= (int)(cy + radius); y++)
            {
                for (var x = (int)(cx - radius); x <= (int)(cx + radius); x++)
                {
                    if (x < 0 || y < 0 || x >= width || y >= height || (x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy) > radius * radius)
                    {
                        continue;
                    }
                    var at = (y * width + x) * stride;
                    rs.Add(pixels[at + r]);
                    gs.Add(pixels[at + g]);
                    bs.Add(pixels[at + b]);
                }
            }
            // The radius is at least 1, so a point inside the capture reaches some pixel centre;
            // this leaves out points beyond its edge, and Mid needs a list that is not empty.
            if (rs.Count == 0)
            {
                continue;
            }
            static double Mid(List<byte> values)
            {
                values.Sort();
                return values[values.Count / 2] / 255.0;
            }
            result.Add(ColourScience.Difference((Mid(rs), Mid(gs), Mid(bs)), colour));
        }
        return result;
    }

    static DeskView View(Random random, BenchPage page, PageGeometry geometry, CameraIntrinsics k)
    {
        for (var attempt = 0; ; attempt++)
        {
            var view = new DeskView(0.5 + (random.NextDouble() - 0.5) * 0.12, 0.5 + (random.NextDouble() - 0.5) * 0.12,
                random.NextDouble() * 50, random.NextDouble() * 360, (random.NextDouble() - 0.5) * 30, 0.3 + random.NextDouble() * 0.6);
            // Tries 0 to 40 must show the whole region; try 41 is taken as it comes, so the loop
            // ends even for a page that does not fit.
            if (attempt > 40 || RegionInFrame(view.ToPose(geometry, k), page, geometry, k))
            {
                return view;
            }
        }
    }

    static bool RegionInFrame(CameraPose pose, BenchPage page, PageGeometry geometry, CameraIntrinsics k)
    {
        var (w, h) = ((double)page.Picture.Width, (double)page.Picture.Height);
        var r = page.RegionPixels;
        var corners = new[] { geometry.At(r.Left / w, r.Top / h), geometry.At(r.Right / w, r.Top / h), geometry.At(r.Right / w, r.Bottom / h), geometry.At(r.Left / w, r.Bottom / h) };
        // The region has to be in view, while the page's margins may be cut off. Straight edges
        // stay straight in the projection, so four corners decide; on a 1280 wide frame x must lie
        // between 4 and 1276.
        return PageGeometry.Project(corners, pose, k).All(p => p.X > 4 && p.Y > 4 && p.X < k.Width - 4 && p.Y < k.Height - 4);
    }

    /// <summary>
    /// The tint is fixed by the light, while the rest is drawn afresh for each shot: brightness
    /// from 0.8 to 1.1 and a gradient of up to 0.25 at any angle.
    /// </summary>
    static DeskEffects Effects(Random random, (string Name, double R, double G, double B) light) =>
        DeskEffects.Clean with
        {
            Light = 0.8 + random.NextDouble() * 0.3,
            TintR = light.R,
            TintG = light.G,
            TintB = light.B,
            Gradient = random.NextDouble() * 0.25,
            GradientAngle = random.NextDouble() * 360,
        };
}
