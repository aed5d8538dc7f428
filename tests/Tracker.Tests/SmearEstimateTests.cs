using System.Globalization;
using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tests;

public sealed class SmearEstimateTests(PageBook book) : IClassFixture<PageBook>
{
    // The camera sweeps across the desk between two frames with its shutter open part of the frame: the streak
    // the renderer drew (the page's motion times the shutter) is what is measured, to within a quarter of its
    // length and a few degrees; which way along it does not matter, as a streak is the same both ways. A dim
    // frame's noise does not hide it (the last two: a quarter of the light and the sensor's noise at 6 levels).
    [Theory]
    [InlineData(0.10, 0.0, 0.45, 640, 480, 1, 3)]
    [InlineData(0.0, 0.10, 0.6, 640, 480, 1, 3)]
    [InlineData(0.08, 0.07, 0.5, 640, 480, 1, 3)]
    [InlineData(-0.09, 0.03, 0.4, 1280, 720, 1, 3)]
    [InlineData(0.10, 0.0, 0.45, 640, 480, 0.25, 6)]
    [InlineData(0.08, 0.07, 0.5, 640, 480, 0.25, 6)]
    public void The_streak_of_a_sweep_is_measured(double du, double dv, double shutter, int width, int height, double light, double noise)
    {
        var (first, second, streak) = Film(du, dv, shutter, width, height, Filming.Phone with { Light = light, Noise = noise });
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

    // A sweep filmed at one shutter speed, its last frame in light so dim that the sensor's noise flattens the
    // streak's own dip: the frames before tell the shutter's share of the motion, and the dim frame's streak is
    // read where that share puts it. Alone, the dim frame tells nothing or the wrong length.
    [Fact]
    public void A_faint_streak_is_read_by_the_shutter_the_sweep_before_showed()
    {
        var dim = Filming.Phone with { Shutter = 0.5, Light = 0.25, Noise = 20 };
        var frames = Sweep(6, 0.05, 0.02, Filming.Phone with { Shutter = 0.5 }, dim, out var streak);
        using var alone = new SmearEstimate();
        alone.Observe(frames[^2]);
        alone.Observe(frames[^1]);
        using var along = new SmearEstimate();
        foreach (var frame in frames)
        {
            along.Observe(frame);
        }

        var length = Math.Sqrt(streak.X * streak.X + streak.Y * streak.Y);
        Assert.False(alone.Streak(frames[^1]) is { } wrong && Math.Abs(Math.Sqrt(wrong.Dx * wrong.Dx + wrong.Dy * wrong.Dy) - length) <= 0.25 * length,
            "the dim frame alone already tells its streak: the case shows nothing");
        var found = along.Streak(frames[^1]);
        Assert.NotNull(found);
        var measured = Math.Sqrt(found.Value.Dx * found.Value.Dx + found.Value.Dy * found.Value.Dy);
        Assert.InRange(measured, 0.75 * length, 1.25 * length);
        foreach (var frame in frames)
        {
            frame.Dispose();
        }
    }

    // How the streak's dip is read off the derivative's self-correlation, on made-up curves: dips at the given
    // lags and depths on a curve that falls from 0.8 at rest to nothing by 12 pixels along; `expected` is the
    // length the shutter's share makes of the motion. What is read, likeliest first.
    [Theory]
    // One clear dip, with or without a share to agree with.
    [InlineData("18:0.3", null, "18")]
    [InlineData("18:0.3", 17.0, "18")]
    // A deeper dip of the drawing's further along is taken first, and the streak's own first dip offered after it.
    [InlineData("18:0.3 36:0.45", null, "36 18")]
    // A deep dip at twice the share's length is the drawing's lines repeating: the faint one near the share is the streak's.
    [InlineData("18:0.15 36:0.35", 18.0, "18")]
    // A clear dip short of the share's length stands: the motion was overestimated, and a streak dips first at its own length.
    [InlineData("18:0.3", 40.0, "18")]
    // A faint dip needs the share to agree with it.
    [InlineData("18:0.15", 20.0, "18")]
    [InlineData("18:0.15", null, "")]
    [InlineData("", 20.0, "")]
    public void The_streak_is_read_at_its_dip(string dips, double? expected, string read)
    {
        var correlation = Curve(41, dips);

        var lags = SmearEstimate.DipLags(correlation, expected);

        Assert.Equal(read, string.Join(" ", lags));
    }

    static double[] Curve(int count, string dips)
    {
        var curve = new double[count];
        var at = dips.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(d => d.Split(':')).Select(d => (Lag: int.Parse(d[0], CultureInfo.InvariantCulture), Depth: double.Parse(d[1], CultureInfo.InvariantCulture))).ToList();
        for (var k = 4; k < count; k++)
        {
            curve[k] = Math.Max(0, 0.8 * (12 - k) / 8.0) - at.Sum(d => d.Depth * Math.Exp(-(k - d.Lag) * (k - d.Lag) / 8.0));
        }
        return curve;
    }

    // Frames of a steady sweep, the last one under `last` effects; the streak the renderer drew on the last.
    List<Mat> Sweep(int count, double du, double dv, DeskEffects effects, DeskEffects last, out Point2f streak)
    {
        var view = new DeskView(0.5, 0.5, 20, 10, 3, 0.9);
        var keys = Enumerable.Range(0, count).Select(i => new DeskKey<(bool, DeskView)>(i, (true, view with { AimU = view.AimU + du * (i - count / 2), AimV = view.AimV + dv * (i - count / 2) }))).ToList();
        var path = DeskPath.Build(count, keys, [new(0, effects), new(count - 2, effects), new(count - 1, last)]);
        var camera = new VirtualDeskCamera(book.Pictures[0], 640, 480, seed: 4, path);
        var frames = new List<Mat>();
        CameraPose? before = null;
        streak = default;
        for (var i = 0; i < count; i++)
        {
            using var shot = camera.Render(i);
            frames.Add(shot.Image.Clone());
            if (before is not null)
            {
                var (dx, dy) = DeskRenderer.MotionStreak(shot.Truth!.Pose, before, camera.Intrinsics, i == count - 1 ? last.Shutter : effects.Shutter);
                streak = new Point2f((float)dx, (float)dy);
            }
            before = shot.Truth!.Pose;
        }
        camera.Release();
        return frames;
    }

    (Mat First, Mat Second, Point2f Streak) Film(double du, double dv, double shutter, int width, int height, DeskEffects? light = null)
    {
        var effects = (light ?? Filming.Phone) with { Shutter = shutter };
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
