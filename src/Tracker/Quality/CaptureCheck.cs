using OpenCvSharp;

namespace Tintaria.Tracker.Quality;

/// <summary>
/// Judges one camera picture for lifting a drawing's colours from it: is the whole drawing region inside the
/// picture, and is it lit enough, free of glare, and sharp. The region is flattened to a small square first, so the
/// measures do not depend on how large the page appears.
/// </summary>
public static class CaptureCheck
{
    /// <summary>Side of the flattened region the measures are taken on, in pixels.</summary>
    public const int Side = 160;

    /// <summary>Paper brighter than this (90th percentile of grey, 0-255) counts as lit.</summary>
    public const double MinPaperLevel = 125;

    /// <summary>
    /// A patch blown out to white in every channel, this large a share of the region and clear of the region's edges,
    /// is glare: a shine on the drawing. White paper round the drawing is blown too under bright light, but it reaches
    /// the region's edges.
    /// </summary>
    public const double MaxBlownShare = 0.04;

    /// <summary>
    /// A patch of the drawing where this share of the cells with printed lines have had them faded to a whitish grey is
    /// glare: a shine over the lines (<see cref="InkFading"/>). A page lit evenly, however brightly, keeps its lines.
    /// </summary>
    public const double MaxFadedShare = 0.6;

    /// <summary>
    /// Sharpness kept after a further light blur: a sharp picture loses most of its fine detail (a small ratio), an
    /// already smeared one loses little. Above this the picture counts as blurred.
    /// </summary>
    public const double MaxDetailKept = 0.42;

    /// <summary>Region corners moving more than this share of the region's diagonal in one frame: the camera moves.</summary>
    public const double MaxMotionShare = 0.04;

    /// <summary>
    /// The verdict on <paramref name="bgr"/> for the region whose corners (top-left, top-right, bottom-right, bottom-left)
    /// lie at <paramref name="region"/> in it; <paramref name="previous"/> are the same corners one frame earlier, and
    /// <paramref name="print"/> the page's own print of the region, when known (it shows glare over the drawing).
    /// </summary>
    public static CaptureProblem Judge(Mat bgr, Point2f[] region, Point2f[]? previous = null, CaptureReference? print = null) =>
        Measure(bgr, region, previous, print).Problem;

    public static CaptureMeasures Measure(Mat bgr, Point2f[] region, Point2f[]? previous = null, CaptureReference? print = null)
    {
        if (!Inside(region, bgr.Width, bgr.Height))
        {
            return CaptureMeasures.OutOfView;
        }
        using var flat = Flatten(bgr, region);
        using var grey = new Mat();
        Cv2.CvtColor(flat, grey, ColorConversionCodes.BGR2GRAY);
        var levels = Pixels(grey);
        var paper = Percentile(levels, 0.9);
        var blown = LargestInnerBlown(flat, print);
        var faded = print is null ? 0 : InkFading.FadedShare(flat, grey, print);
        var detail = DetailKept(grey);
        var motion = previous is null ? 0 : Motion(region, previous);
        var problem = paper < MinPaperLevel ? CaptureProblem.TooDark
            : blown > MaxBlownShare || faded >= MaxFadedShare ? CaptureProblem.Glare
            : detail > MaxDetailKept || motion > MaxMotionShare ? CaptureProblem.Blurred
            : CaptureProblem.None;
        return new CaptureMeasures(problem, paper, blown, detail, motion, faded);
    }

    /// <summary>The region of <paramref name="picture"/> whose corners lie at <paramref name="region"/>, flattened to a Side-pixel square.</summary>
    public static Mat Flatten(Mat picture, Point2f[] region)
    {
        var flat = new Mat();
        using var h = Cv2.GetPerspectiveTransform(region, [new(0, 0), new(Side, 0), new(Side, Side), new(0, Side)]);
        Cv2.WarpPerspective(picture, flat, h, new Size(Side, Side), InterpolationFlags.Area);
        return flat;
    }

    /// <summary>The corners of <paramref name="region"/> (shares of the page, from its top-left) on a page seen at <paramref name="page"/>.</summary>
    public static Point2f[] RegionCorners(Point2f[] page, double x, double y, double width, double height)
    {
        using var h = Cv2.GetPerspectiveTransform([new(0, 0), new(1, 0), new(1, 1), new(0, 1)], page);
        var unit = new[] { new Point2f((float)x, (float)y), new((float)(x + width), (float)y), new((float)(x + width), (float)(y + height)), new((float)x, (float)(y + height)) };
        return Cv2.PerspectiveTransform(unit, h);
    }

    static bool Inside(Point2f[] corners, int width, int height) =>
        corners.Length == 4 && corners.All(c => c.X >= 0 && c.Y >= 0 && c.X <= width && c.Y <= height);

    /// <summary>The bytes of a continuous one-channel picture.</summary>
    internal static byte[] Pixels(Mat grey)
    {
        var levels = new byte[grey.Rows * grey.Cols];
        System.Runtime.InteropServices.Marshal.Copy(grey.Data, levels, 0, levels.Length);
        return levels;
    }

    internal static double Percentile(byte[] levels, double share)
    {
        var histogram = new int[256];
        foreach (var level in levels)
        {
            histogram[level]++;
        }
        var wanted = share * levels.Length;
        var seen = 0;
        for (var level = 0; level < 256; level++)
        {
            seen += histogram[level];
            if (seen >= wanted)
            {
                return level;
            }
        }
        return 255;
    }

    // Print ink pixels a blown patch has to hold, away from its rim, to have washed out lines: a region the child
    // left white is blown by bright light as a shine would blow it, but its lines stay dark round it.
    const int MinWashedInk = 6;

    /// <summary>
    /// The largest patch blown to white that does not touch the region's edges, as a share of the region. When the
    /// print is known, only a patch that has washed out some of its lines counts: paper left white, blown by bright
    /// light, holds no line but at its rim, which the flattening may place a pixel or two off.
    /// </summary>
    static double LargestInnerBlown(Mat bgr, CaptureReference? print)
    {
        using var blown = new Mat();
        Cv2.InRange(bgr, new Scalar(250, 250, 250), new Scalar(255, 255, 255), blown);
        using var labels = new Mat();
        using var stats = new Mat();
        using var centroids = new Mat();
        var count = Cv2.ConnectedComponentsWithStats(blown, labels, stats, centroids);
        var washed = print is null ? null : WashedInk(blown, labels, count, print);
        var largest = 0;
        for (var i = 1; i < count; i++)
        {
            var (x, y, w, h) = (stats.At<int>(i, 0), stats.At<int>(i, 1), stats.At<int>(i, 2), stats.At<int>(i, 3));
            if (x > 0 && y > 0 && x + w < Side && y + h < Side && (washed is null || washed[i] >= MinWashedInk))
            {
                largest = Math.Max(largest, stats.At<int>(i, 4));
            }
        }
        return largest / (double)(Side * Side);
    }

    // For each blown patch, how many of the print's ink pixels it covers two pixels or more inside its rim.
    static int[] WashedInk(Mat blown, Mat labels, int count, CaptureReference print)
    {
        using var inner = new Mat();
        using (var kernel = Cv2.GetStructuringElement(MorphShapes.Ellipse, new Size(5, 5)))
        {
            Cv2.Erode(blown, inner, kernel);
        }
        inner.GetArray(out byte[] inside);
        labels.GetArray(out int[] label);
        var washed = new int[count];
        foreach (var p in print.InkPixels)
        {
            if (inside[p] != 0)
            {
                washed[label[p]]++;
            }
        }
        return washed;
    }

    static double DetailKept(Mat grey)
    {
        using var softer = new Mat();
        Cv2.GaussianBlur(grey, softer, new Size(0, 0), 1.0);
        var sharp = LaplacianVariance(grey);
        return sharp <= 1e-6 ? 1 : LaplacianVariance(softer) / sharp;
    }

    static double LaplacianVariance(Mat grey)
    {
        using var laplacian = new Mat();
        Cv2.Laplacian(grey, laplacian, MatType.CV_64F);
        Cv2.MeanStdDev(laplacian, out _, out var deviation);
        return deviation.Val0 * deviation.Val0;
    }

    static double Motion(Point2f[] now, Point2f[] before)
    {
        var diagonal = Math.Max(1, Point2f.Distance(now[0], now[2]));
        return now.Zip(before, Point2f.Distance).Max() / diagonal;
    }
}
