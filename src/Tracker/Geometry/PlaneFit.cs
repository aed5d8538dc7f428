using OpenCvSharp;

namespace Tintaria.Tracker.Geometry;

/// <summary>
/// The homography of a flat page seen through a known camera, fitted as the camera's pose (6 degrees of freedom)
/// rather than as a free homography (8). A free fit to points on a small part of the page can shear and bend the
/// rest of it while matching those points as closely: a view of a tenth of a page put its far corners 50 to 100
/// pixels off. A flat page through a known lens cannot do that, so the pose pins the outline down from a part.
/// </summary>
public static class PlaneFit
{
    /// <summary>
    /// The homography K [r1 r2 t] of the pose that best carries <paramref name="model"/> (page coordinates, square
    /// units, z = 0) onto <paramref name="image"/> (pixels), started from <paramref name="guess"/>; null when the
    /// points are too few or the solve fails. Lens distortion is left out, as in the free fit it replaces.
    /// </summary>
    public static Homography? Fit(IReadOnlyList<Point2d> model, IReadOnlyList<Point2d> image, CameraIntrinsics camera, Homography guess)
    {
        if (model.Count < 6 || model.Count != image.Count)
        {
            return null;
        }
        var objectPoints = model.Select(p => new Point3f((float)p.X, (float)p.Y, 0)).ToArray();
        var imagePoints = image.Select(p => new Point2f((float)p.X, (float)p.Y)).ToArray();
        var k = camera.Matrix;
        if (Decompose(guess, camera) is not var (rvec, tvec))
        {
            return null;
        }
        try
        {
            Cv2.SolvePnP(objectPoints, imagePoints, k, Array.Empty<double>(), ref rvec, ref tvec, useExtrinsicGuess: true, SolvePnPMethod.Iterative);
        }
        catch (OpenCVException)
        {
            return null;
        }
        if (!rvec.Concat(tvec).All(double.IsFinite) || !(tvec[2] > 0))
        {
            return null;
        }
        return FromPose(rvec, tvec, camera);
    }

    /// <summary>K [r1 r2 t] of a pose given as OpenCV's rotation and translation vectors.</summary>
    public static Homography FromPose(double[] rvec, double[] tvec, CameraIntrinsics camera)
    {
        Cv2.Rodrigues(rvec, out var r, out _);
        double[] plane = [r[0, 0], r[0, 1], tvec[0], r[1, 0], r[1, 1], tvec[1], r[2, 0], r[2, 1], tvec[2]];
        var h = new double[9];
        for (var col = 0; col < 3; col++)
        {
            var x = plane[col];
            var y = plane[3 + col];
            var z = plane[6 + col];
            h[col] = camera.Fx * x + camera.Cx * z;
            h[3 + col] = camera.Fy * y + camera.Cy * z;
            h[6 + col] = z;
        }
        return new Homography(h);
    }

    /// <summary>
    /// A starting pose from a homography: its columns brought back through K⁻¹, the first two made an orthonormal
    /// pair (their mean length sets the scale), the page in front of the camera. Null for a degenerate homography.
    /// </summary>
    static (double[] Rvec, double[] Tvec)? Decompose(Homography h, CameraIntrinsics k)
    {
        double[] Column(int c) => [(h[0, c] - k.Cx * h[2, c]) / k.Fx, (h[1, c] - k.Cy * h[2, c]) / k.Fy, h[2, c]];
        double[] a = Column(0), b = Column(1), t = Column(2);
        var la = Norm(a);
        var lb = Norm(b);
        if (!(la > 0) || !(lb > 0))
        {
            return null;
        }
        var scale = 2 / (la + lb);
        if (t[2] * scale < 0)
        {
            scale = -scale;
        }
        var r1 = a.Select(v => v * scale).ToArray();
        var r2 = b.Select(v => v * scale).ToArray();
        t = t.Select(v => v * scale).ToArray();
        // The closest rotation to [r1 r2 r1×r2].
        var r3 = Cross(r1, r2);
        using var m = new Mat(3, 3, MatType.CV_64FC1);
        for (var row = 0; row < 3; row++)
        {
            m.Set(row, 0, r1[row]);
            m.Set(row, 1, r2[row]);
            m.Set(row, 2, r3[row]);
        }
        using var w = new Mat();
        using var u = new Mat();
        using var vt = new Mat();
        Cv2.SVDecomp(m, w, u, vt);
        using var rotation = new Mat();
        using var none = new Mat();
        Cv2.Gemm(u, vt, 1, none, 0, rotation);
        if (Cv2.Determinant(rotation) < 0)
        {
            return null;
        }
        using var rvec = new Mat();
        Cv2.Rodrigues(rotation, rvec);
        return ([rvec.At<double>(0), rvec.At<double>(1), rvec.At<double>(2)], t);
    }

    static double Norm(double[] v) => Math.Sqrt(v[0] * v[0] + v[1] * v[1] + v[2] * v[2]);

    static double[] Cross(double[] a, double[] b) => [a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0]];
}
