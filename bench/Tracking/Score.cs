using OpenCvSharp;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Bench.Tracking;

/// <summary>Accuracy and timing figures of one method over a set of frames with known truth.</summary>
sealed class Score
{
    public const double MinCoverage = 0.05;
    public const double LargeCoverage = 0.25;

    int inView, found, inViewLarge, foundLarge, measured, within5, within5Large, within5InViewLarge, emptyFrames;
    double cornerErrorSum;
    public int FalseFoundEvents { get; private set; }

    /// <summary>Frames without any of the page in view in which some page was reported found.</summary>
    public int FalseFoundFrames { get; private set; }

    /// <summary>
    /// Frames where the page shows on under 1 % of the frame (too little to ask it to be found) and some page was
    /// reported found: mostly a page leaving the frame, which may be reported extended tracked for a frame or two.
    /// </summary>
    public int SliverFoundFrames { get; private set; }

    public int WrongPageEvents { get; private set; }
    readonly List<double> detection = [];
    readonly List<double> tracking = [];
    readonly List<double> trackingFollowed = [];
    bool followed;
    readonly List<double> total = [];

    /// <summary>Takes the result of a frame of the given size that shows <paramref name="filmed"/> (or nothing).</summary>
    public void Add(TrackingResult result, FrameTruth truth, string filmed, int width = 0, int height = 0)
    {
        total.Add(result.Timings.Total);
        if (result.Timings.DetectionRan)
        {
            detection.Add(result.Timings.Detection);
        }
        if (result.Timings.Tracking > 0)
        {
            tracking.Add(result.Timings.Tracking);
        }
        // Frames that arrive while a page is followed pay for the alignment; the others only for the grey
        // conversion, so the plain mean depends on how much of a run shows no page.
        if (result.FrameIndex == 0)
        {
            followed = false;
        }
        if (followed)
        {
            trackingFollowed.Add(result.Timings.Tracking);
        }
        followed = result.Targets.Any(t => t.Status != TrackingStatus.NoPose);
        var visible = truth.PagePresent && truth.Coverage > 0.01;
        if (!visible)
        {
            emptyFrames++;
            var anyFound = result.Targets.Any(t => t.Status.IsFound()) ? 1 : 0;
            if (IsSliver(truth))
            {
                SliverFoundFrames += anyFound;
            }
            else
            {
                FalseFoundFrames += anyFound;
            }
        }
        foreach (var change in result.Changes.Where(c => c.IsFoundEvent))
        {
            if (change.Name != filmed)
            {
                WrongPageEvents++;
            }
            else if (!visible)
            {
                FalseFoundEvents++;
            }
        }
        var mine = result.Find(filmed);
        var isFound = mine is not null && mine.Status.IsFound();
        if (truth.PagePresent && truth.Coverage >= MinCoverage)
        {
            inView++;
            found += isFound ? 1 : 0;
            if (truth.Coverage >= LargeCoverage)
            {
                inViewLarge++;
                foundLarge += isFound ? 1 : 0;
            }
            if (isFound && mine!.Corners is { } corners)
            {
                var error = Enumerable.Range(0, 4).Average(i => Math.Sqrt(
                    Math.Pow(corners[i].X - truth.Corners[i].X, 2) + Math.Pow(corners[i].Y - truth.Corners[i].Y, 2)));
                measured++;
                cornerErrorSum += error;
                within5 += error < 5 ? 1 : 0;
                within5Large += error < 5 && truth.Coverage >= LargeCoverage ? 1 : 0;
                within5InViewLarge += truth.Coverage >= LargeCoverage && ErrorInView(corners, truth.Corners, width, height) < 5 ? 1 : 0;
            }
        }
    }

    // Points of the page tried per side when measuring how far off the part in view is placed.
    const int Grid = 9;

    /// <summary>
    /// Mean distance (pixels) between where the found outline and the true one put the points of the page that lie
    /// in the frame: a page seen close has its corners far outside the picture, where a small turn moves them far,
    /// while what a model stands on is placed by the part in view. Over the whole page when the size is not given.
    /// </summary>
    static double ErrorInView(Point2f[] found, Point2f[] truth, int width, int height)
    {
        Point2f[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        using var toTruth = Cv2.GetPerspectiveTransform(square, truth);
        using var toFound = Cv2.GetPerspectiveTransform(square, found);
        var grid = Enumerable.Range(0, Grid * Grid).Select(k => new Point2f((k % Grid) / (Grid - 1f), (k / Grid) / (Grid - 1f))).ToArray();
        var t = Cv2.PerspectiveTransform(grid, toTruth);
        var f = Cv2.PerspectiveTransform(grid, toFound);
        var inside = Enumerable.Range(0, grid.Length).Where(k => width == 0 || t[k].X >= 0 && t[k].Y >= 0 && t[k].X < width && t[k].Y < height).ToList();
        return inside.Count == 0 ? double.MaxValue : inside.Average(k => t[k].DistanceTo(f[k]));
    }

    public double Recognition => Share(found, inView);
    public double RecognitionLarge => Share(foundLarge, inViewLarge);
    public double MeanCornerError => measured == 0 ? double.NaN : cornerErrorSum / measured;
    public double PrecisionAt5 => Share(within5, measured);

    /// <summary>Frames with the page at 25% or more placed within 5 px, of all such frames: a missed frame counts as a miss.</summary>
    public double PrecisionAt5Large => Share(within5Large, inViewLarge);
    /// <summary>As <see cref="PrecisionAt5Large"/>, measured on the part of the page in view.</summary>
    public double PrecisionAt5InViewLarge => Share(within5InViewLarge, inViewLarge);
    public double DetectionMs => Mean(detection) * 1000;
    public double TrackingMs => Mean(tracking) * 1000;
    public double TrackingFollowedMs => Mean(trackingFollowed) * 1000;
    public double TotalMs => Mean(total) * 1000;
    public int Frames => total.Count;
    public int InViewFrames => inView;
    public int EmptyFrames => emptyFrames;

    /// <summary>Some of the page is in view, but under 1 % of the frame.</summary>
    public static bool IsSliver(FrameTruth truth) => truth.PagePresent && truth.Coverage is > 0 and <= 0.01;

    static double Share(int a, int b) => b == 0 ? double.NaN : (double)a / b;
    static double Mean(List<double> v) => v.Count == 0 ? double.NaN : v.Average();
}
