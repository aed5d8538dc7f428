/*
 * Fits graf1 to graf3 repeatedly with the tracker and then with AKAZE, and prints median and worst
 * corner error and median time side by side. Run loads the pictures and the true homography, maps
 * the page's corners through it once, and scores every fit against those points with Error. A run
 * without a fit goes into the error list as NaN, which Median leaves out and the table shows as
 * "missed". The pictures are only read, so all runs see the same input.
 */
using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Bench.Tracking;

/// <summary>
/// Accuracy on real photographs: the planar benchmark pair that ships with OpenCV's documentation (graf1 and graf3,
/// a painted wall seen from two viewpoints about 40 degrees apart, with the ground-truth homography H1to3p). The
/// tracker gets graf1 as its page and graf3 as a camera frame; plain AKAZE matching (ratio test, RANSAC) is the
/// baseline. The error is the mean distance of graf1's four corners mapped by the fit from where the truth maps them.
/// </summary>
static class PlanarPair
{
    const string Folder = "/usr/share/doc/opencv-doc/examples/data";

    /// <summary>
    /// Needs at least one repeat, since Max throws on an empty list. Absent pictures give a printed
    /// note and still return 0, so a bench run goes on without them.
    /// </summary>
    public static int Run(int repeats)
    {
        var first = Path.Combine(Folder, "graf1.png");
        var third = Path.Combine(Folder, "graf3.png");
        var truthFile = Path.Combine(Folder, "H1to3p.xml");
        Console.WriteLine();
        if (!File.Exists(first) || !File.Exists(third) || !File.Exists(truthFile))
        {
            Console.WriteLine($"== real photo pair: not measured, {Folder} lacks graf1.png, graf3.png or H1to3p.xml (scripts/setup.sh installs opencv-doc)");
            return 0;
        }
        using var page = Cv2.ImRead(first, ImreadModes.Color);
        using var frameImage = Cv2.ImRead(third, ImreadModes.Color);
        using var storage = new FileStorage(truthFile, FileStorage.Modes.Read);
        using var truthMat = storage["H13"]!.ReadMat();
        var truth = Homography.FromMat(truthMat)!.Value;
        // Whole coordinates are pixel centres, so the picture's outer edge lies half a pixel
        // further out: a page 800 wide runs from -0.5 to 799.5. The order, clockwise from the top
        // left, must match the tracker's corners, because Error pairs them by index.
        Point2f[] pageCorners = [new(-0.5f, -0.5f), new(page.Width - 0.5f, -0.5f), new(page.Width - 0.5f, page.Height - 0.5f), new(-0.5f, page.Height - 0.5f)];
        var trueCorners = truth.Apply(pageCorners);

        // The page is copied to a folder of its own because the dataset is loaded from a whole
        // folder, and graf3 must not become a target too.
        var folder = Path.Combine(Path.GetTempPath(), "tintaria-bench", "graf");
        Directory.CreateDirectory(folder);
        File.Copy(first, Path.Combine(folder, "graf1.png"), overwrite: true);
        using var dataset = TargetDatasets.LoadFolder(folder);
        var intrinsics = CameraIntrinsics.FromFieldOfView(frameImage.Width, frameImage.Height, 60);
        var oursErrors = new List<double>();
        var oursTimes = new List<double>();
        for (var i = 0; i < repeats; i++)
        {
            // A fresh engine each time: every run is a first detection, as when the page comes into view.
            using var engine = new TrackingEngine(dataset.Targets, intrinsics);
            // Each run gets its own clone, so nothing done to a frame, disposal included, reaches
            // later runs or the AKAZE loop.
            using var frame = new CameraFrame(frameImage.Clone(), 0, Stopwatch.GetTimestamp());
            using var result = engine.Process(frame);
            oursTimes.Add(result.Timings.Total * 1000);
            oursErrors.Add(result.Targets[0].Corners is { } c ? Error(c, trueCorners) : double.NaN);
        }
        var plainErrors = new List<double>();
        var plainTimes = new List<double>();
        for (var i = 0; i < repeats; i++)
        {
            var started = Stopwatch.GetTimestamp();
            var corners = Akaze(page, frameImage, pageCorners);
            // The time covers the features of both pictures, as Akaze extracts the page's anew on
            // every call.
            plainTimes.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            plainErrors.Add(corners is null ? double.NaN : Error(corners, trueCorners));
        }
        string F(double v) => double.IsNaN(v) ? "missed" : v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"== real photo pair graf1 -> graf3 (OpenCV's data, true homography H1to3p), {repeats} runs each");
        Console.WriteLine($"{"figure",-36}{"tracker",10}{"AKAZE",10}");
        Console.WriteLine($"{"corner error, median (px)",-36}{F(Median(oursErrors)),10}{F(Median(plainErrors)),10}");
        // Max ranks NaN below every number, so the worst error is that of the runs with a fit;
        // "missed" appears only if all runs failed.
        Console.WriteLine($"{"corner error, worst (px)",-36}{F(oursErrors.Max()),10}{F(plainErrors.Max()),10}");
        Console.WriteLine($"{"time per frame, median (ms)",-36}{F(Median(oursTimes)),10}{F(Median(plainTimes)),10}");
        return 0;
    }

    /// <summary>
    /// Returns the page's corners mapped into the frame, or null when too few matches remain or no
    /// homography comes out.
    /// </summary>
    static Point2f[]? Akaze(Mat page, Mat frame, Point2f[] pageCorners)
    {
        using var akaze = AKAZE.Create();
        using var a = new Mat();
        using var b = new Mat();
        akaze.DetectAndCompute(page, null, out var pageKeys, a);
        akaze.DetectAndCompute(frame, null, out var frameKeys, b);
        using var matcher = new BFMatcher(NormTypes.Hamming);
        var model = new List<Point2d>();
        var image = new List<Point2d>();
        foreach (var pair in matcher.KnnMatch(a, b, 2))
        {
            // A match counts only if clearly nearer than the runner-up: distances 40 and 60 pass
            // (40 < 48), 50 and 60 do not. The length check covers keypoints with fewer than two
            // neighbours.
            if (pair.Length == 2 && pair[0].Distance < 0.8f * pair[1].Distance)
            {
                model.Add(new Point2d(pageKeys[pair[0].QueryIdx].Pt.X, pageKeys[pair[0].QueryIdx].Pt.Y));
                image.Add(new Point2d(frameKeys[pair[0].TrainIdx].Pt.X, frameKeys[pair[0].TrainIdx].Pt.Y));
            }
        }
        if (model.Count < 8)
        {
            return null;
        }
        // Page points go first, so the fit maps page to frame as the truth does; matches within
        // 2.5 px count as inliers.
        using var h = Cv2.FindHomography(model, image, HomographyMethods.Ransac, 2.5);
        return Homography.FromMat(h) is { } fit ? fit.Apply(pageCorners) : null;
    }

    static double Error(Point2f[] found, Point2f[] truth) =>
        Enumerable.Range(0, 4).Average(i => Math.Sqrt(Math.Pow(found[i].X - truth[i].X, 2) + Math.Pow(found[i].Y - truth[i].Y, 2)));

    /// <summary>
    /// For an even count this takes the upper middle value: 1, 2, 3, 4 gives 3.
    /// </summary>
    static double Median(List<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }
}
