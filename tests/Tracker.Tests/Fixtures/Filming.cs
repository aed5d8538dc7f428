using System.Diagnostics;
using OpenCvSharp;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker.Tests.Fixtures;

/// <summary>Runs a tracking engine over frames of a virtual desk path, stamped 1/30 s apart.</summary>
public static class Filming
{
    /// <summary>A phone or webcam's picture: a little soft and noisy, a warm tint, light falling off across it.</summary>
    public static readonly DeskEffects Phone = new(0.8, 3, 0.9, 0.95, 1.0, 1.08, 0.3, 40, 0.3);

    public static DeskView OffPage(DeskView view, double u) => view with { AimU = u };

    public static List<(FrameTruth Truth, TrackingResult Result)> Run(Mat picture, PageBook book, DeskPath path, int width = 640, int height = 480) =>
        Run(picture, book.Dataset, path, width, height);

    public static List<(FrameTruth Truth, TrackingResult Result)> Run(Mat picture, TargetDataset dataset, DeskPath path, int width = 640, int height = 480, TrackerOptions? options = null)
    {
        var camera = new VirtualDeskCamera(picture, width, height, seed: 5, path);
        var results = new List<(FrameTruth, TrackingResult)>();
        using var engine = new TrackingEngine(dataset.Targets, camera.Intrinsics, options);
        for (long i = 0; i < path.Count; i++)
        {
            using var rendered = camera.Render(i);
            using var frame = new CameraFrame(rendered.Image.Clone(), i, (long)(i * Stopwatch.Frequency / 30.0), rendered.Truth);
            results.Add((rendered.Truth!, engine.Process(frame)));
        }
        camera.Release();
        return results;
    }

    /// <summary>
    /// How far (pixels) the page point at the centre of a 640x480 frame is placed by the found outline from where it
    /// truly is: for a page whose corners lie far outside the frame, what matters is the part in view.
    /// </summary>
    public static double CentreError(Point2f[] found, Point2f[] truth)
    {
        var centre = new Point2f(320, 240);
        using var h = Cv2.GetPerspectiveTransform(truth, found);
        return centre.DistanceTo(Cv2.PerspectiveTransform([centre], h)[0]);
    }

    /// <summary>
    /// Mean distance over corners paired by index, so both arrays need the same order. One corner
    /// off by (3, 4) and three exact give 5 / 4 = 1.25.
    /// </summary>
    public static double CornerError(Point2f[] found, Point2f[] truth) =>
        Enumerable.Range(0, 4).Average(i => Math.Sqrt(Math.Pow(found[i].X - truth[i].X, 2) + Math.Pow(found[i].Y - truth[i].Y, 2)));
}
