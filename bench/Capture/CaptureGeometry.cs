using System.Numerics;
using Lumo.Capture;
using OpenCvSharp;
using Tintaria.Tracker;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources;

namespace Tintaria.Bench.Capture;

/// <summary>
/// Where a capture texel takes its colour from, against where it should: the region mesh's coordinates are
/// interpolated linearly inside each triangle (as the render-texture camera's rasteriser does), the exact
/// rectification maps the page region projectively. Errors are in capture-texture pixels.
/// </summary>
static class CaptureGeometry
{
    /// <summary>Sample points per triangle: the centroid and the middles of its edges, where linear interpolation strays most.</summary>
    static readonly Vector3[] Barycentric = [new(1 / 3f, 1 / 3f, 1 / 3f), new(0.5f, 0.5f, 0), new(0, 0.5f, 0.5f), new(0.5f, 0, 0.5f)];

    public sealed record Errors(List<double> Interpolation, List<double> AgainstTruth);

    /// <summary>
    /// The mesh's interpolation error against the exact rectification at the pose the app used, and the capture's
    /// error against the page's true place in the frame (the tracker's pose error included).
    /// </summary>
    public static Errors Measure(OfflineCapture run, BenchPage page, PageGeometry geometry, FrameTruth truth, CameraIntrinsics k)
    {
        var rig = run.Rig!;
        var capture = rig.Capture;
        var camera = capture.ARCamera!;
        var texture = rig.RenderCamera.CameraOutputTexture!;
        var (w, h) = (texture.Width, texture.Height);
        var flips = new ImageFlips(capture.FlipX, capture.FlipY, capture.Rotate90);
        var interpolation = new List<double>();
        var againstTruth = new List<double>();
        var triangles = capture.RegionMesh!.Triangles;
        var toWorld = capture.Transform.LocalToWorld;
        Vector2 Exact(Vector3 local) =>
            capture.TextureCoordinate(Flat(camera.WorldToViewportPoint(Vector3.Transform(local, toWorld))));
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var (a, b, c) = (triangles[t], triangles[t + 1], triangles[t + 2]);
            foreach (var bary in Barycentric)
            {
                var local = capture.vertices[a] * bary.X + capture.vertices[b] * bary.Y + capture.vertices[c] * bary.Z;
                var interpolated = capture.uvs[a] * bary.X + capture.uvs[b] * bary.Y + capture.uvs[c] * bary.Z;
                // Region-local x and z run -5..5 over the texture's width and height.
                var texel = new Vector2((local.X / RegionPlacement.MeshSize + 0.5f) * w, (local.Z / RegionPlacement.MeshSize + 0.5f) * h);
                var image = ImagePixel(flips, interpolated, k);
                var jacobian = TruthJacobian(page, geometry, truth, k, texel, w, h);
                interpolation.Add(InTexels(jacobian, ImagePixel(flips, interpolated, k) - ImagePixel(flips, Exact(local), k)));
                againstTruth.Add(InTexels(jacobian, image - TruthPixel(page, geometry, truth, k, texel, w, h)));
            }
        }
        return new Errors(interpolation, againstTruth);
    }

    /// <summary>The baseline's error against the page's true place: its mapping is the tracked corners' homography.</summary>
    public static List<double> Baseline(Point2f[] corners, BenchPage page, PageGeometry geometry, FrameTruth truth, CameraIntrinsics k, int w, int h)
    {
        using var fromShares = Cv2.GetPerspectiveTransform([new Point2f(0, 0), new Point2f(1, 0), new Point2f(1, 1), new Point2f(0, 1)], corners);
        var m = new double[3, 3];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                m[i, j] = fromShares.At<double>(i, j);
            }
        }
        var errors = new List<double>();
        for (var y = 0.5; y < h; y += h / 24.0)
        {
            for (var x = 0.5; x < w; x += w / 32.0)
            {
                var texel = new Vector2((float)x, (float)y);
                var (su, sv) = Share(page, texel, w, h);
                var z = m[2, 0] * su + m[2, 1] * sv + m[2, 2];
                var tracked = new Vector2((float)((m[0, 0] * su + m[0, 1] * sv + m[0, 2]) / z), (float)((m[1, 0] * su + m[1, 1] * sv + m[1, 2]) / z));
                errors.Add(InTexels(TruthJacobian(page, geometry, truth, k, texel, w, h), tracked - TruthPixel(page, geometry, truth, k, texel, w, h)));
            }
        }
        return errors;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>A texture coordinate as a pixel position of the camera frame in OpenCV's terms (pixel centres on whole numbers).</summary>
    static Vector2 ImagePixel(ImageFlips flips, Vector2 textureCoordinate, CameraIntrinsics k)
    {
        var image = flips.Apply(textureCoordinate.X, textureCoordinate.Y);
        return new Vector2(image.X * k.Width - 0.5f, (1 - image.Y) * k.Height - 0.5f);
    }

    static (double U, double V) Share(BenchPage page, Vector2 texel, int w, int h)
    {
        var (pw, ph) = ((double)page.Picture.Width, (double)page.Picture.Height);
        var r = page.RegionPixels;
        return ((r.Left + texel.X / w * r.Width) / pw, (r.Top + texel.Y / h * r.Height) / ph);
    }

    static Vector2 TruthPixel(BenchPage page, PageGeometry geometry, FrameTruth truth, CameraIntrinsics k, Vector2 texel, int w, int h)
    {
        var (u, v) = Share(page, texel, w, h);
        var p = PageGeometry.Project([geometry.At(u, v)], truth.Pose, k)[0];
        return new Vector2(p.X, p.Y);
    }

    // Frame pixels per texel around a texel, from the true projection.
    static Matrix3x2 TruthJacobian(BenchPage page, PageGeometry geometry, FrameTruth truth, CameraIntrinsics k, Vector2 texel, int w, int h)
    {
        var at = TruthPixel(page, geometry, truth, k, texel, w, h);
        var dx = TruthPixel(page, geometry, truth, k, texel + Vector2.UnitX, w, h) - at;
        var dy = TruthPixel(page, geometry, truth, k, texel + Vector2.UnitY, w, h) - at;
        return new Matrix3x2(dx.X, dx.Y, dy.X, dy.Y, 0, 0);
    }

    static double InTexels(Matrix3x2 jacobian, Vector2 framePixels) =>
        Matrix3x2.Invert(jacobian, out var inverse) ? Vector2.TransformNormal(framePixels, inverse).Length() : double.NaN;
}
