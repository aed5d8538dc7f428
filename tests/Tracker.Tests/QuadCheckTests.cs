using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tests;

public sealed class QuadCheckTests
{
    static readonly CameraIntrinsics Camera = CameraIntrinsics.FromFieldOfView(640, 480, 64);

    // Real views, projected: steep and close ones foreshorten the page far more than steep ones from afar.
    [Theory]
    [InlineData(0.5, 0.5, 0, 0.4)]
    [InlineData(0.5, 0.5, 60, 0.3)]
    [InlineData(0.5, 0.95, 60, 3.0)]
    [InlineData(0.5, 0.9, 55, 2.5)]
    public void Real_views_of_a_page_are_plausible(double aimU, double aimV, double tilt, double scale)
    {
        var pose = new DeskView(aimU, aimV, tilt, 90, 0, scale).ToPose(PageGeometry.A4, Camera);
        var corners = PageGeometry.Project(PageGeometry.A4.Corners, pose, Camera);

        Assert.True(QuadCheck.IsPlausible(corners, 640, 480, 0.005), string.Join(" ", corners.Select(c => $"({c.X:0},{c.Y:0})")));
    }

    public static TheoryData<string, Point2f[]> Implausible => new()
    {
        { "mirrored", [new(100, 100), new(100, 300), new(400, 300), new(400, 100)] },
        { "twisted", [new(100, 100), new(400, 300), new(400, 100), new(100, 300)] },
        { "concave", [new(100, 100), new(400, 100), new(200, 150), new(100, 300)] },
        { "tiny", [new(100, 100), new(103, 100), new(103, 103), new(100, 103)] },
        { "a sliver far beyond any tilt", [new(300, 100), new(310, 100), new(500, 400), new(100, 400)] },
    };

    [Theory]
    [MemberData(nameof(Implausible))]
    public void Outlines_no_page_can_make_are_refused(string kind, Point2f[] corners) =>
        Assert.False(QuadCheck.IsPlausible(corners, 640, 480, 0.005), kind);
}
