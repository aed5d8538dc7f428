/*
 * Checks that the camera image behind the scene lines up with what the AR camera sees. Each test
 * creates a session, sets the camera's aspect and calls Background.Fit, which has to come after
 * the aspect is set because the fit depends on it. One test measures how far the plane reaches
 * past the view, and the other compares single points. Both work in viewport coordinates, where
 * the view runs from 0 to 1 on each axis.
 */
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Tests.Scene;

/// <summary>The background plane's reach in the AR camera's view, measured as the region capture measures it.</summary>
[Collection("Tracker scene")]
public sealed class BackgroundPlaneTests : IDisposable
{
    readonly World world = new(1.0 / 60);

    [Theory]
    [InlineData(1280, 720, 540, 1170)] // landscape camera, portrait phone: the sides are cut
    [InlineData(1280, 720, 1280, 720)] // same shape: the image fits exactly
    [InlineData(640, 480, 1280, 720)] // 4:3 camera, wide view: top and bottom are cut
    [InlineData(720, 1280, 1000, 700)] // portrait camera, landscape window
    [InlineData(720, 1280, 1080, 1920)]
    public void The_plane_overhangs_the_view_by_the_aspect_ratio_and_is_centred_on_it(int imageWidth, int imageHeight, int viewWidth, int viewHeight)
    {
        var session = ARSession.CreateARCamera();
        var camera = session.ARCamera!;
        var k = CameraIntrinsics.FromFieldOfView(imageWidth, imageHeight, 62);
        // Fitting to a square view first proves that the second fit replaces the earlier result.
        camera.Aspect = 1;
        session.Background.Fit(camera, k);
        // The window changes shape: the plane and the field of view follow.
        camera.Aspect = (float)viewWidth / viewHeight;
        session.Background.Fit(camera, k);

        var (min, max) = ViewportExtent(camera, session.Background);

        float imageAspect = (float)imageWidth / imageHeight, viewAspect = (float)viewWidth / viewHeight;
        // The share of the image that stays visible on each axis. A 640 by 480 image in a 1280 by
        // 720 view gives 1 across and 1.333 / 1.778 = 0.75 down, so the plane should reach from
        // about -0.167 to 1.167 vertically.
        var expectedKx = Math.Min(1, viewAspect / imageAspect);
        var expectedKy = Math.Min(1, imageAspect / viewAspect);
        Assert.Equal(expectedKx, 1 / (2 * max.X - 1), 3);
        Assert.Equal(expectedKy, 1 / (2 * max.Y - 1), 3);
        Assert.Equal(1 - max.X, min.X, 3);
        Assert.Equal(1 - max.Y, min.Y, 3);
    }

    [Theory]
    [InlineData(0.5, 0.5)]
    [InlineData(0.62, 0.2)]
    [InlineData(0.4, 0.9)]
    public void A_point_the_camera_sees_at_a_pixel_lands_where_the_plane_shows_that_pixel(double u, double v)
    {
        var session = ARSession.CreateARCamera();
        var camera = session.ARCamera!;
        camera.Aspect = 9f / 19.5f;
        // An off-centre principal point, as a calibrated webcam has.
        var k = new CameraIntrinsics(1280, 720, 1000, 1000, 652, 349, []);
        session.Background.Fit(camera, k);
        var pixel = new Vector2((float)(u * 1280), (float)(v * 720));

        var depth = 0.4f;
        // Undoes the projection: image y points down and the camera looks along negative z, hence
        // the two minus signs. Depth cancels out when the point is projected again, so its value
        // does not affect the comparison.
        var inCamera = new Vector3((float)((pixel.X - k.Cx) / k.Fx) * depth, -(float)((pixel.Y - k.Cy) / k.Fy) * depth, -depth);
        var seen = camera.WorldToViewportPoint(Vector3.Transform(inCamera, camera.CameraToWorld));
        // The plane is a unit square centred on its origin. Whole pixel coordinates mean pixel
        // centres, so half a pixel is added: x = 640 becomes 640.5 / 1280 - 0.5, about 0.0004.
        var onPlane = new Vector3((pixel.X + 0.5f) / 1280 - 0.5f, 0.5f - (pixel.Y + 0.5f) / 720, 0);
        var shown = camera.WorldToViewportPoint(Vector3.Transform(onPlane, session.Background.Transform.LocalToWorld));

        Assert.Equal(shown.X, seen.X, 4);
        Assert.Equal(shown.Y, seen.Y, 4);
    }

    static (Vector2 Min, Vector2 Max) ViewportExtent(Camera camera, VideoBackground background)
    {
        var mesh = background.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        var toWorld = background.Transform.LocalToWorld;
        // Starting from the opposite extremes lets the first vertex set both bounds.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var vertex in mesh.Vertices)
        {
            var p = camera.WorldToViewportPoint(Vector3.Transform(vertex, toWorld));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    public void Dispose() => world.Dispose();
}
