using OpenCvSharp;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tests;

public sealed class SmearEstimateTests(PageBook book) : IClassFixture<PageBook>
{
    // The camera sweeps across the desk between two frames with its shutter open part of the frame: the streak
    // the renderer drew (the page's motion times the shutter) is what is measured, to within a quarter of its
    // length and a few degrees; which way along it does not matter, as a streak is the same both ways.
    [Theory]
    [InlineData(0.10, 0.0, 0.45, 640, 480)]
    [InlineData(0.0, 0.10, 0.6, 640, 480)]
    [InlineData(0.08, 0.07, 0.5, 640, 480)]
    [InlineData(-0.09, 0.03, 0.4, 1280, 720)]
    public void The_streak_of_a_sweep_is_measured(double du, double dv, double shutter, int width, int height)
    {
        var (first, second, streak) = Film(du, dv, shutter, width, height);
        using var estimate = new SmearEstimate();
        estimate.Observe(first);
        estimate.Observe(second);

        var found = estimate.Streak(second);

        var length = Math.Sqrt(streak.X * streak.X + streak.Y * streak.Y);
        Assert.True(length * 640 / width > 14, $"the bench streak is only {length:0.0} px");
        Assert.NotNull(found);
        var (dx, dy) = found.Value;
        var measured = Math.Sqrt(dx * dx + dy * dy);
        Assert.InRange(measured, 0.75 * length, 1.25 * length);
        var cosine = Math.Abs(dx * streak.X + dy * streak.Y) / (measured * length);
        Assert.True(cosine > Math.Cos(10 * Math.PI / 180), $"measured ({dx:0.0}, {dy:0.0}) against ({streak.X:0.0}, {streak.Y:0.0})");
    }

    // The same sweep caught with a fast shutter is sharp, and the lines' own width is not taken for a streak;
    // nor is a still frame's, however soft.
    [Theory]
    [InlineData(0.10, 0.0, 0.02)]
    [InlineData(0.0, 0.0, 0.5)]
    public void A_sharp_or_still_frame_has_no_streak(double du, double dv, double shutter)
    {
        var (first, second, _) = Film(du, dv, shutter, 640, 480);
        using var estimate = new SmearEstimate();
        estimate.Observe(first);
        estimate.Observe(second);

        Assert.Null(estimate.Streak(second));
    }

    [Fact]
    public void One_frame_alone_tells_no_streak()
    {
        var (first, _, _) = Film(0.1, 0, 0.5, 640, 480);
        using var estimate = new SmearEstimate();
        estimate.Observe(first);

        Assert.Null(estimate.Streak(first));
    }

    (Mat First, Mat Second, Point2f Streak) Film(double du, double dv, double shutter, int width, int height)
    {
        var effects = Filming.Phone with { Shutter = shutter };
        var view = new DeskView(0.5, 0.5, 20, 10, 3, 0.9);
        var moved = view with { AimU = view.AimU + du, AimV = view.AimV + dv };
        var path = DeskPath.Build(2, [new(0, (true, view)), new(1, (true, moved))], [new(0, effects)]);
        var camera = new VirtualDeskCamera(book.Pictures[0], width, height, seed: 4, path);
        using var a = camera.Render(0);
        using var b = camera.Render(1);
        camera.Release();
        var before = a.Truth!.Corners;
        var now = b.Truth!.Corners;
        var streak = new Point2f((float)(Enumerable.Range(0, 4).Average(i => now[i].X - before[i].X) * shutter),
            (float)(Enumerable.Range(0, 4).Average(i => now[i].Y - before[i].Y) * shutter));
        return (a.Image.Clone(), b.Image.Clone(), streak);
    }
}
