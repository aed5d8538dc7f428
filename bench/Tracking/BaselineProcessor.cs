/*
 * Detects each known page afresh in every frame and reports its four corners in image pixels. The
 * constructor extracts keypoints and descriptors from the page pictures once. Process extracts
 * them from the frame once, then has Match compare them with one page after another, getting
 * projected corners or null. Only each page's last status carries over between frames, and it
 * serves to report changes, not to help detection.
 */
using System.Diagnostics;
using OpenCvSharp;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Bench.Tracking;

/// <summary>
/// The plain textbook pipeline the tracker is measured against: ORB with 1000 features on the full frame and on
/// each page picture, brute-force Hamming matching with Lowe's ratio test, a RANSAC homography, every frame,
/// no tracking and no smoothing.
/// </summary>
sealed class BaselineProcessor : IFrameProcessor
{
    readonly ORB orb = ORB.Create(1000);
    readonly BFMatcher matcher = new(NormTypes.Hamming);
    readonly List<(PageTarget Target, KeyPoint[] Keypoints, Mat Descriptors, Point2f[] Corners)> targets = [];
    readonly Dictionary<string, TrackingStatus> last = [];

    public BaselineProcessor(IEnumerable<PageTarget> pages)
    {
        foreach (var page in pages)
        {
            using var picture = Cv2.ImRead(page.PicturePath, ImreadModes.Grayscale);
            var descriptors = new Mat();
            orb.DetectAndCompute(picture, null, out var keypoints, descriptors);
            // Pixel centres lie at whole coordinates, so the picture's outer edges are half a
            // pixel beyond them: a width of 100 spans -0.5 to 99.5. The corners run clockwise from
            // the top left.
            Point2f[] corners = [new(-0.5f, -0.5f), new(picture.Width - 0.5f, -0.5f), new(picture.Width - 0.5f, picture.Height - 0.5f), new(-0.5f, picture.Height - 0.5f)];
            targets.Add((page, keypoints, descriptors, corners));
            last[page.Name] = TrackingStatus.NoPose;
        }
    }

    public TrackingResult Process(CameraFrame frame)
    {
        var start = Stopwatch.GetTimestamp();
        using var gray = new Mat();
        Cv2.CvtColor(frame.Image, gray, ColorConversionCodes.BGR2GRAY);
        using var descriptors = new Mat();
        orb.DetectAndCompute(gray, null, out var keypoints, descriptors);
        var results = new List<TargetResult>();
        var changes = new List<StatusChange>();
        foreach (var (target, targetKeypoints, targetDescriptors, corners) in targets)
        {
            var found = descriptors.Rows >= 8 ? Match(keypoints, descriptors, targetKeypoints, targetDescriptors, corners) : null;
            var status = found is null ? TrackingStatus.NoPose : TrackingStatus.Detected;
            results.Add(new TargetResult(target.Name, status, found, null, target.Page));
            // Pages start as NoPose, so a page absent from the first frame reports no change,
            // while its first detection does.
            if (status != last[target.Name])
            {
                changes.Add(new StatusChange(target.Name, last[target.Name], status, frame.Index));
                last[target.Name] = status;
            }
        }
        var seconds = (double)(Stopwatch.GetTimestamp() - start) / Stopwatch.Frequency;
        return new TrackingResult(frame.Index, frame.CaptureTimestamp, Stopwatch.GetTimestamp(), results, changes,
            new FrameTimings(seconds, seconds, 0, true));
    }

    Point2f[]? Match(KeyPoint[] frameKeypoints, Mat frameDescriptors, KeyPoint[] targetKeypoints, Mat targetDescriptors, Point2f[] corners)
    {
        var model = new List<Point2d>();
        var image = new List<Point2d>();
        foreach (var pair in matcher.KnnMatch(frameDescriptors, targetDescriptors, 2))
        {
            // The nearest page descriptor must clearly beat the second nearest: distances 30 and
            // 50 pass (30 < 37.5), 40 and 50 do not. The length check covers a page with fewer
            // than two descriptors.
            if (pair.Length == 2 && pair[0].Distance < 0.75f * pair[1].Distance)
            {
                var m = targetKeypoints[pair[0].TrainIdx].Pt;
                var q = frameKeypoints[pair[0].QueryIdx].Pt;
                model.Add(new Point2d(m.X, m.Y));
                image.Add(new Point2d(q.X, q.Y));
            }
        }
        if (model.Count < 10)
        {
            return null;
        }
        using var mask = new Mat();
        using var h = Cv2.FindHomography(model, image, HomographyMethods.Ransac, 5, mask);
        // The mask marks the matches that agree with the homography within 5 pixels. It cannot
        // count more than were given, so a pose takes at least 15 matches although fitting starts
        // at 10.
        if (h.Empty() || Cv2.CountNonZero(mask) < 15)
        {
            return null;
        }
        return Cv2.PerspectiveTransform(corners, h);
    }

    public void Dispose()
    {
        orb.Dispose();
        matcher.Dispose();
        // These Mats were created in the constructor and are kept for the object's whole life.
        foreach (var t in targets)
        {
            t.Descriptors.Dispose();
        }
    }
}
