/*
 * Holds nine doubles of a 3x3 matrix and uses them to map 2D points, compose mappings and invert
 * them. Values enter through the constructor, a 2D array or an OpenCV matrix, and composition and
 * inversion build new instances instead of changing the current one. The array is set only by the
 * constructor, so a default instance has none and its members throw.
 */
using OpenCvSharp;

namespace Tintaria.Tracker.Geometry;

/// <summary>A 3x3 projective transform of the plane, kept in managed memory (row-major).</summary>
public readonly struct Homography
{
    readonly double[] m;

    /// <summary>
    /// Keeps the caller's array without copying it, so later writes to that array change this
    /// transform.
    /// </summary>
    public Homography(double[] rowMajor)
    {
        if (rowMajor.Length != 9)
        {
            throw new ArgumentException("A homography has nine entries.", nameof(rowMajor));
        }
        m = rowMajor;
    }

    public static Homography Identity => new([1, 0, 0, 0, 1, 0, 0, 0, 1]);

    public static Homography Scale(double sx, double sy) => new([sx, 0, 0, 0, sy, 0, 0, 0, 1]);

    public static Homography FromArray(double[,] a) => new([a[0, 0], a[0, 1], a[0, 2], a[1, 0], a[1, 1], a[1, 2], a[2, 0], a[2, 1], a[2, 2]]);

    /// <summary>Reads a 3x3 CV_64F matrix as OpenCV's findHomography returns it; null for an empty result.</summary>
    public static Homography? FromMat(Mat mat)
    {
        if (mat.Empty() || mat.Rows != 3 || mat.Cols != 3)
        {
            return null;
        }
        mat.GetArray(out double[] values);
        // A matrix of the right shape can still hold NaN or infinity, which also comes back as
        // null.
        var h = new Homography(values);
        return h.IsFinite ? h : null;
    }

    public double this[int row, int col] => m[3 * row + col];

    public bool IsFinite => m.All(double.IsFinite);

    /// <summary>
    /// The caller owns the returned matrix and must dispose it.
    /// </summary>
    public Mat ToMat()
    {
        var mat = new Mat(3, 3, MatType.CV_64FC1);
        mat.SetArray(m);
        return mat;
    }

    /// <summary><c>this ∘ other</c>: apply <paramref name="other"/> first.</summary>
    public Homography Then(Homography after) => after.Multiply(this);

    /// <summary>
    /// The matrix product this × b, which maps a point through b first; a.Then(b) is therefore
    /// b.Multiply(a) and applies a first.
    /// </summary>
    public Homography Multiply(Homography b)
    {
        var r = new double[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[3 * i + j] = m[3 * i] * b.m[j] + m[3 * i + 1] * b.m[3 + j] + m[3 * i + 2] * b.m[6 + j];
            }
        }
        return new Homography(r);
    }

    public Homography Inverse()
    {
        double a = m[0], b = m[1], c = m[2], d = m[3], e = m[4], f = m[5], g = m[6], h = m[7], i = m[8];
        // Adjugate over determinant: for Scale(2, 4) the determinant is 8, s is 0.125 and the
        // first entry becomes 4 × 0.125 = 0.5.
        var det = a * (e * i - f * h) - b * (d * i - f * g) + c * (d * h - e * g);
        if (Math.Abs(det) < 1e-15)
        {
            throw new InvalidOperationException("The homography cannot be inverted.");
        }
        var s = 1 / det;
        return new Homography(
        [
            (e * i - f * h) * s, (c * h - b * i) * s, (b * f - c * e) * s,
            (f * g - d * i) * s, (a * i - c * g) * s, (c * d - a * f) * s,
            (d * h - e * g) * s, (b * g - a * h) * s, (a * e - b * d) * s,
        ]);
    }

    public Point2f Apply(Point2f p)
    {
        // Dividing by w makes the overall scale irrelevant; where w is 0 the result is infinite or
        // NaN, not an exception.
        var w = m[6] * p.X + m[7] * p.Y + m[8];
        return new Point2f((float)((m[0] * p.X + m[1] * p.Y + m[2]) / w), (float)((m[3] * p.X + m[4] * p.Y + m[5]) / w));
    }

    /// <summary>The projective depth sign factor at <paramref name="p"/>; positive where the mapping keeps orientation in front.</summary>
    public double W(Point2f p) => m[6] * p.X + m[7] * p.Y + m[8];

    public Point2f[] Apply(IReadOnlyList<Point2f> points)
    {
        var result = new Point2f[points.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = Apply(points[i]);
        }
        return result;
    }
}
