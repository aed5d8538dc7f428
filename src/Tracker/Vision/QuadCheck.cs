using OpenCvSharp;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// Geometric sanity of a page outline found in an image: a real page seen from the front half-space projects to
/// a convex, unmirrored quadrilateral of reasonable size, without extreme foreshortening.
/// </summary>
public static class QuadCheck
{
    /// <summary>
    /// Largest ratio between opposite sides. The ratio grows with the tilt and with how close the camera is: a
    /// page seen at 60° from a few centimetres over its near edge, its far edge well out of the frame, reaches 8.
    /// </summary>
    public const double MaxOppositeSideRatio = 8;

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
