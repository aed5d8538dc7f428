using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// Geometric sanity of a page outline found in an image: a real page seen from the front half-space projects to
/// a convex, unmirrored quadrilateral of reasonable size, without extreme foreshortening.
/// </summary>
public static class QuadCheck
{
    /// <summary>
    /// Largest ratio between opposite sides. The ratio grows with the tilt and with how close the camera is,
    /// without bound as the page's near edge comes under the camera: a page seen at 60° from a few centimetres
    /// over its near edge, its far edge well out of the frame, reaches 8; seen at 50-55° from close by, its far
    /// edge in view and its near edge under the camera, 10 to 15, and at 57-60° about 20. Past that the fit is
    /// more likely a sliver of something else than a page seen from right over its edge.
    /// </summary>
    public const double MaxOppositeSideRatio = 24;

    /// <summary>True when the corners (TL, TR, BR, BL) make a plausible page outline in a frame of the given size.</summary>
    public static bool IsPlausible(IReadOnlyList<Point2f> c, int frameWidth, int frameHeight, double minAreaShare)
    {
        if (c.Count != 4 || c.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y)))
        {
            return false;
        }
        // Every turn in the same direction: convex. Clockwise on screen (y down) keeps the print unmirrored.
        for (var i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            var d = c[(i + 2) % 4];
            var cross = (b.X - a.X) * (d.Y - b.Y) - (b.Y - a.Y) * (d.X - b.X);
            if (cross <= 0)
            {
                return false;
            }
        }
        var area = SignedArea(c);
        if (area < minAreaShare * frameWidth * frameHeight || area > 40.0 * frameWidth * frameHeight)
        {
            return false;
        }
        var sides = Enumerable.Range(0, 4).Select(i => Distance(c[i], c[(i + 1) % 4])).ToArray();
        if (sides.Min() < 4)
        {
            return false;
        }
        return Ratio(sides[0], sides[2]) <= MaxOppositeSideRatio && Ratio(sides[1], sides[3]) <= MaxOppositeSideRatio;
    }

    /// <summary>
    /// True when the corners (TL, TR, BR, BL) can be the picture of a flat rectangle of the given aspect
    /// (height over width) through a camera of about these intrinsics: the plane's two axes, brought back through
    /// the camera, have to come out about as long as each other and about square. A fit that locked onto the wrong
    /// place bends the outline into a shape no page could take, although it may be convex and not too narrow.
    /// The bounds are loose, as a webcam's focal length is only a guess.
    /// </summary>
    public static bool IsRectangleInView(IReadOnlyList<Point2f> c, double aspect, CameraIntrinsics k) =>
        AxesInView(c, aspect, k) is { } axes && Math.Abs(axes.Cosine) <= MaxAxisCosine && axes.LengthRatio <= MaxAxisRatio;

    /// <summary>The cosine between the page's axes brought back through the camera, and the ratio of their lengths (at least 1); null for a degenerate outline.</summary>
    public static (double Cosine, double LengthRatio)? AxesInView(IReadOnlyList<Point2f> c, double aspect, CameraIntrinsics k)
    {
        Point2f[] model = [new(0, 0), new(1, 0), new(1, (float)aspect), new(0, (float)aspect)];
        using var h = Cv2.GetPerspectiveTransform(model, c.ToArray());
        if (Homography.FromMat(h) is not { } fit)
        {
            return null;
        }
        // K⁻¹ applied to the first two columns: the page's axes in camera space, scaled alike.
        double Axis(int col, int row) => row switch
        {
            0 => (fit[0, col] - k.Cx * fit[2, col]) / k.Fx,
            1 => (fit[1, col] - k.Cy * fit[2, col]) / k.Fy,
            _ => fit[2, col],
        };
        double ax = Axis(0, 0), ay = Axis(0, 1), az = Axis(0, 2);
        double bx = Axis(1, 0), by = Axis(1, 1), bz = Axis(1, 2);
        var la = Math.Sqrt(ax * ax + ay * ay + az * az);
        var lb = Math.Sqrt(bx * bx + by * by + bz * bz);
        if (!(la > 0) || !(lb > 0))
        {
            return null;
        }
        return ((ax * bx + ay * by + az * bz) / (la * lb), Math.Max(la, lb) / Math.Min(la, lb));
    }

    /// <summary>Bounds of <see cref="IsRectangleInView"/>: how far from square (cosine) and from equal length the page's axes may come out.</summary>
    public const double MaxAxisCosine = 0.5;

    public const double MaxAxisRatio = 2;

    /// <summary>
    /// Two outlines of one place in a frame of the given size: every corner within 3% of the frame's diagonal (8
    /// pixels at least), or most of the smaller one's part in the frame lying inside the other's. Two pages cannot
    /// lie in one place, and a page partly out of the frame is fitted from the part in view: outlines of one place
    /// from two pages sharing a layout may differ far out beyond the frame's edge.
    /// </summary>
    public static bool SamePlace(Point2f[] a, Point2f[] b, int frameWidth, int frameHeight)
    {
        var same = Math.Max(8, 0.03 * Math.Sqrt((double)frameWidth * frameWidth + frameHeight * frameHeight));
        if (Enumerable.Range(0, 4).All(i => Distance(a[i], b[i]) < same))
        {
            return true;
        }
        var frame = new Point2f[] { new(0, 0), new(frameWidth, 0), new(frameWidth, frameHeight), new(0, frameHeight) };
        var inA = Cv2.IntersectConvexConvex(a, frame, out var partA);
        var inB = Cv2.IntersectConvexConvex(b, frame, out var partB);
        if (!(Math.Min(inA, inB) > 0) || partA.Length < 3 || partB.Length < 3)
        {
            return false;
        }
        return Cv2.IntersectConvexConvex(partA, partB, out _) > SharedPlace * Math.Min(inA, inB);
    }

    // Share of the smaller in-frame outline that another has to cover for the two to be one place.
    const double SharedPlace = 0.5;

    /// <summary>Area of the part of a convex outline that lies inside a frame of the given size.</summary>
    public static double AreaInFrame(Point2f[] corners, int frameWidth, int frameHeight) =>
        Cv2.IntersectConvexConvex(corners, new Point2f[] { new(0, 0), new(frameWidth, 0), new(frameWidth, frameHeight), new(0, frameHeight) }, out _);

    /// <summary>Shoelace area; positive for clockwise corners in image coordinates (y down).</summary>
    public static double SignedArea(IReadOnlyList<Point2f> c)
    {
        double sum = 0;
        for (var i = 0; i < c.Count; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % c.Count];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return sum / 2;
    }

    static double Ratio(double a, double b) => Math.Max(a, b) / Math.Max(1e-9, Math.Min(a, b));

    static double Distance(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}
