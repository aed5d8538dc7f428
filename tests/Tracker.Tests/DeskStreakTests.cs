using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources.Virtual;

namespace Tintaria.Tracker.Tests;

/// <summary>
/// The streak the virtual desk smears a frame by is the motion of what is in the picture over the open shutter:
/// the page's corners' motion where the page is in view and moves as a whole, but not where the corners lie far
/// out of the frame or near the camera's plane, where they move many times as far as anything in view.
/// </summary>
public sealed class DeskStreakTests
{
    static readonly CameraIntrinsics Camera = CameraIntrinsics.FromFieldOfView(640, 480, 60);
    static readonly PageGeometry Page = PageGeometry.A4;
    const double Shutter = 0.5;

    static (double Dx, double Dy) CornerStreak(DeskView now, DeskView before)
    {
        var a = PageGeometry.Project(Page.Corners, now.ToPose(Page, Camera), Camera);
        var b = PageGeometry.Project(Page.Corners, before.ToPose(Page, Camera), Camera);
        return (Enumerable.Range(0, 4).Average(i => a[i].X - b[i].X) * Shutter, Enumerable.Range(0, 4).Average(i => a[i].Y - b[i].Y) * Shutter);
    }

    // Where the desk point seen at the frame's centre now was in the frame before, as a streak.
    static (double Dx, double Dy) CentreStreak(DeskView now, DeskView before)
    {
        var planeNow = now.ToPose(Page, Camera).PlaneHomography(Camera);
        var centre = new Point2f((float)Camera.Cx, (float)Camera.Cy);
        var was = before.ToPose(Page, Camera).PlaneHomography(Camera).Apply(planeNow.Inverse().Apply(centre));
        return ((centre.X - was.X) * Shutter, (centre.Y - was.Y) * Shutter);
    }

    static double Length((double Dx, double Dy) s) => Math.Sqrt(s.Dx * s.Dx + s.Dy * s.Dy);

    static (double Dx, double Dy) Streak(DeskView now, DeskView before) =>
        DeskRenderer.MotionStreak(now.ToPose(Page, Camera), before.ToPose(Page, Camera), Camera, Shutter);

    // The whole page in view, the camera sliding across it or along, straight down or tilted a little.
    public static TheoryData<DeskView, DeskView> WholePageSlides() => new()
    {
        { new DeskView(0.55, 0.5, 0, 0, 0, 0.3), new DeskView(0.5, 0.5, 0, 0, 0, 0.3) },
        { new DeskView(0.5, 0.46, 0, 0, 10, 0.3), new DeskView(0.5, 0.5, 0, 0, 10, 0.3) },
        { new DeskView(0.56, 0.54, 15, 40, 0, 0.25), new DeskView(0.5, 0.5, 15, 40, 0, 0.25) },
    };

    [Theory]
    [MemberData(nameof(WholePageSlides))]
    public void A_page_in_view_sliding_is_smeared_by_its_corners_motion(DeskView now, DeskView before)
    {
        var streak = Streak(now, before);
        var corners = CornerStreak(now, before);
        Assert.True(Length(corners) > 5, $"the fixture should move the page, not {Length(corners):0.0} px");
        var off = Length((streak.Dx - corners.Dx, streak.Dy - corners.Dy));
        Assert.True(off < 0.15 * Length(corners), $"streak ({streak.Dx:0.0}, {streak.Dy:0.0}) against the corners' ({corners.Dx:0.0}, {corners.Dy:0.0})");
    }

    [Fact]
    public void A_page_seen_close_and_steep_is_smeared_by_the_motion_in_view_not_by_its_far_corners()
    {
        // Close over the page's bottom edge, looking steeply up it: the bottom corners lie near the camera's
        // plane, far out of the frame, and swing hundreds of pixels when the camera moves a little.
        var before = new DeskView(0.5, 0.97, 62, 90, 0, 25);
        var now = new DeskView(0.5, 0.95, 62, 92, 0, 25);
        var streak = Streak(now, before);
        var corners = CornerStreak(now, before);
        var centre = CentreStreak(now, before);
        Assert.True(Length(corners) > 4 * Length(centre), $"the fixture should swing the corners far: corners {Length(corners):0.0} px, centre {Length(centre):0.0} px");
        Assert.InRange(Length(streak), 0.5 * Length(centre), 2 * Length(centre));
        var cosine = (streak.Dx * centre.Dx + streak.Dy * centre.Dy) / (Length(streak) * Length(centre));
        Assert.True(cosine > Math.Cos(20 * Math.PI / 180), $"streak ({streak.Dx:0.0}, {streak.Dy:0.0}) turned from the centre's ({centre.Dx:0.0}, {centre.Dy:0.0})");
    }
}
