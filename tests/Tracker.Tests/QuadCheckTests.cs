using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tests;

public sealed class QuadCheckTests
{
    static readonly CameraIntrinsics Camera = CameraIntrinsics.FromFieldOfView(640, 480, 64);

    // Real views, projected: steep and close ones foreshorten the page far more than steep ones from afar. The
    // last three have the page's far edge in view and its near edge under the camera (opposite sides 10, 14 and
    // 22 times as long as each other).
    [Theory]
    [InlineData(0.5, 0.5, 0, 0.4)]
    [InlineData(0.5, 0.5, 60, 0.3)]
    [InlineData(0.5, 0.95, 60, 3.0)]
    [InlineData(0.5, 0.9, 55, 2.5)]
    [InlineData(0.5, 0.7, 55, 3.0)]
    [InlineData(0.5, 0.5, 50, 2.0)]
    [InlineData(0.5, 0.6, 60, 2.0)]
    public void Real_views_of_a_page_are_plausible(double aimU, double aimV, double tilt, double scale)
    {
        var pose = new DeskView(aimU, aimV, tilt, 90, 0, scale).ToPose(PageGeometry.A4, Camera);
        var corners = PageGeometry.Project(PageGeometry.A4.Corners, pose, Camera);

        Assert.True(QuadCheck.IsPlausible(corners, 640, 480, 0.005), string.Join(" ", corners.Select(c => $"({c.X:0},{c.Y:0})")));
    }

    /// <summary>
    /// Accepted outlines run clockwise on screen from the top left, with y downwards. The first row
    /// is wound the other way, the second crosses itself, and the third has its corner (200, 150)
    /// inside the triangle of the other three. The tiny one covers 9 of 307,200 pixels. The sliver
    /// is convex and wound correctly, but its bottom edge is 400 pixels long against 10 at the top.
    /// </summary>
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

public sealed class PagePlaceTests
{
    static readonly CameraIntrinsics Camera = CameraIntrinsics.FromFieldOfView(640, 480, 64);
    /// <summary>
    /// Height over width, about 1.414 for A4, so the order of the division matters to the checks
    /// that take it.
    /// </summary>
    static readonly double Aspect = PageGeometry.A4.Height / PageGeometry.A4.Width;

    static Point2f[] View(double aimU, double aimV, double tilt, double azimuth, double scale, CameraIntrinsics? camera = null)
    {
        var pose = new DeskView(aimU, aimV, tilt, azimuth, 10, scale).ToPose(PageGeometry.A4, camera ?? Camera);
        return PageGeometry.Project(PageGeometry.A4.Corners, pose, camera ?? Camera);
    }

    // Real views through a webcam whose field of view was guessed 15° wide or narrow of the truth.
    [Theory]
    [InlineData(0, 0.4, 64)]
    [InlineData(45, 0.5, 64)]
    [InlineData(60, 0.3, 64)]
    [InlineData(60, 0.3, 49)]
    [InlineData(60, 0.3, 79)]
    [InlineData(55, 2.5, 79)]
    public void Real_views_of_a_page_are_rectangles_in_view(double tilt, double scale, double guessedFieldOfView)
    {
        // The corners are always filmed at 64° and then judged with the guessed field of view, so
        // the rows with 49 and 79 are those where the two cameras disagree.
        var filmedBy = CameraIntrinsics.FromFieldOfView(640, 480, 64);
        var corners = View(0.5, scale > 1 ? 0.9 : 0.5, tilt, 70, scale, filmedBy);

        Assert.True(QuadCheck.IsRectangleInView(corners, Aspect, CameraIntrinsics.FromFieldOfView(640, 480, guessedFieldOfView)),
            $"{QuadCheck.AxesInView(corners, Aspect, Camera)}");
    }

    // A fit of the wrong page locked onto part of the border: convex, not too narrow, yet no page seen by this
    // camera makes it (it was once reported found in the tracking bench).
    [Fact]
    public void A_bent_outline_is_no_rectangle_in_view()
    {
        Point2f[] bent = [new(-51, -66), new(339, 122), new(421, 264), new(436, 1141)];

        // The outline passes the plain check first, which shows that the refusal below comes from
        // what the camera and the aspect add.
        Assert.True(QuadCheck.IsPlausible(bent, 640, 480, 0.005));
        Assert.False(QuadCheck.IsRectangleInView(bent, Aspect, Camera));
    }

    public static TheoryData<string, Point2f[], Point2f[], bool> Places => new()
    {
        { "the same outline", View(0.5, 0.5, 20, 0, 0.4), View(0.5, 0.5, 20, 0, 0.4), true },
        { "a little apart", View(0.5, 0.5, 20, 0, 0.4), View(0.52, 0.5, 20, 0, 0.4), true },
        { "side by side", View(0.5, 0.5, 0, 0, 0.2), View(1.6, 0.5, 0, 0, 0.2), false },
        { "one out of the frame", View(0.5, 0.5, 0, 0, 0.2), View(5, 0.5, 0, 0, 0.2), false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Outlines_of_one_place_are_told_from_two_places(string kind, Point2f[] a, Point2f[] b, bool same)
    {
        Assert.Equal(same, QuadCheck.SamePlace(a, b, 640, 480));
        // The answer must not depend on which outline comes first.
        Assert.Equal(same, QuadCheck.SamePlace(b, a, 640, 480));
        _ = kind;
    }

    [Fact]
    public void Outlines_of_one_place_may_differ_far_beyond_the_frame()
    {
        var (a, b) = (View(0.5, 1.05, 30, 0, 2.0), View(0.5, 1.05, 36, 0, 2.0));

        // Guards the test itself: unless some corner pair is over 100 pixels apart, the next check
        // would prove nothing about large differences.
        Assert.True(Enumerable.Range(0, 4).Max(i => a[i].DistanceTo(b[i])) > 100);
        Assert.True(QuadCheck.SamePlace(a, b, 640, 480));
    }
}
