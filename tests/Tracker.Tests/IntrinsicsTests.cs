/*
 * Checks that camera intrinsics treat the field of view as the angle across the picture's longer
 * side, both directly and through the virtual camera.
 */
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources.Virtual;

namespace Tintaria.Tracker.Tests;

public sealed class IntrinsicsTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 480)]
    [InlineData(1920, 1080)]
    public void A_camera_turned_upright_keeps_its_lens(int width, int height)
    {
        var landscape = CameraIntrinsics.FromFieldOfView(width, height, 64);
        var portrait = CameraIntrinsics.FromFieldOfView(height, width, 64);

        Assert.Equal(landscape.Fx, portrait.Fx, 6);
        Assert.Equal(landscape.Fy, portrait.Fy, 6);
        // The long side sees the lens's angle, whichever way the picture stands.
        Assert.Equal(64, portrait.VerticalFieldOfView, 6);
        // Works the angle back from the focal length: at 1280 wide, Fx is about 1024, and twice
        // the arctangent of 640 / 1024 is 64 degrees.
        Assert.Equal(64, 2 * Math.Atan(width / 2.0 / landscape.Fx) * 180 / Math.PI, 6);
        Assert.True(landscape.VerticalFieldOfView < 64);
    }

    [Fact]
    public void The_virtual_phone_films_upright_through_a_phone_lens()
    {
        using var page = new OpenCvSharp.Mat(400, 300, OpenCvSharp.MatType.CV_8UC3, OpenCvSharp.Scalar.White);
        using var camera = new VirtualDeskCamera(page, 720, 1280);
        var k = camera.Intrinsics;

        // The picture is taller than wide, so the lens angle must appear as the vertical field of
        // view.
        Assert.Equal(VirtualDeskCamera.FieldOfView, k.VerticalFieldOfView, 3);
        Assert.Equal(k.Fx, k.Fy);
    }
}
