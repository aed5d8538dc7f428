using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Targets;

namespace Tintaria.Tracker.Tracking;

/// <summary>The tracking state of one page target between frames.</summary>
sealed class TargetTrack
{
    readonly OneEuroFilter[] smoothers;

    public TargetTrack(PageTarget target, TrackerOptions options)
    {
        Target = target;
        smoothers = Enumerable.Range(0, 8).Select(_ => new OneEuroFilter(options.SmoothingMinCutoff, options.SmoothingBeta)).ToArray();
    }

    public PageTarget Target { get; }

    public TrackingStatus Status { get; set; } = TrackingStatus.NoPose;

    /// <summary>Last fitted reference→frame homography (unsmoothed).</summary>
    public Homography? Fit { get; private set; }

    Point2f[]? lastCorners;
    // Corner motion per frame at the last confirmed fit; null until two fits in a row are known.
    Point2f[]? velocity;
    Point2f[]? smoothedAtFit;

    /// <summary>Frames since the last confirmed fit.</summary>
    public int UnconfirmedFrames { get; set; }

    /// <summary>Frames spent Limited.</summary>
    public int LimitedFrames { get; set; }

    public Point2f[]? SmoothedCorners { get; private set; }

    public bool IsFollowed => Fit is not null;

    // Each frame keeps this share of the previous frame's motion, so a sudden stop does not overshoot far.
    const float Damping = 0.7f;

    // A fit this far (pixels, at any corner) from where the page was expected restarts the smoothing: the
    // filter would otherwise glide across the jump over several frames, all of them wrong.
    public const float JumpPixels = 12;

    /// <summary>Constant-velocity guess of this frame's fit, damped, also across frames that found nothing.</summary>
    public Homography? Predict()
    {
        if (Fit is not { } fit || ExpectedCorners(UnconfirmedFrames + 1) is not { } predicted)
        {
            return Fit;
        }
        using var h = Cv2.GetPerspectiveTransform(Target.Features.Corners, predicted);
        return Homography.FromMat(h) ?? fit;
    }

    /// <summary>Farthest distance (pixels) of a corner of <paramref name="fit"/> from where this frame's fit was expected.</summary>
    public float JumpOf(Homography fit)
    {
        var expected = ExpectedCorners(UnconfirmedFrames + 1) ?? lastCorners;
        return expected is null ? 0 : MaxDistance(expected, fit.Apply(Target.Features.Corners));
    }

    /// <summary>Where the page's outline is expected in this frame: along its motion, or where it was last fitted.</summary>
    public Point2f[] ExpectedOutline() => ExpectedCorners(UnconfirmedFrames) ?? Fit!.Value.Apply(Target.Features.Corners);

    /// <summary>Where the corners should be <paramref name="frames"/> frames after the last fit; null without a motion estimate.</summary>
    Point2f[]? ExpectedCorners(int frames)
    {
        if (lastCorners is null || velocity is null)
        {
            return null;
        }
        // Sum of the damped steps: d + d^2 + ... + d^frames.
        var reach = Damping * (1 - MathF.Pow(Damping, frames)) / (1 - Damping);
        var expected = new Point2f[4];
        for (var i = 0; i < 4; i++)
        {
            expected[i] = new Point2f(lastCorners[i].X + reach * velocity[i].X, lastCorners[i].Y + reach * velocity[i].Y);
        }
        return expected;
    }

    /// <summary>
    /// A frame in which the page was not confirmed but is still expected: the reported corners move on with the
    /// predicted motion rather than stand still while the page does not.
    /// </summary>
    public void Coast()
    {
        if (smoothedAtFit is null || lastCorners is null || ExpectedCorners(UnconfirmedFrames) is not { } expected)
        {
            return;
        }
        var coasted = new Point2f[4];
        for (var i = 0; i < 4; i++)
        {
            coasted[i] = new Point2f(smoothedAtFit[i].X + expected[i].X - lastCorners[i].X, smoothedAtFit[i].Y + expected[i].Y - lastCorners[i].Y);
        }
        SmoothedCorners = coasted;
    }

    /// <summary>Takes a confirmed fit for the frame at <paramref name="time"/> seconds.</summary>
    public void Confirm(Homography fit, double time, bool fresh)
    {
        var corners = fit.Apply(Target.Features.Corners);
        var expected = fresh ? null : ExpectedCorners(UnconfirmedFrames + 1) ?? lastCorners;
        var restart = fresh || expected is not null && MaxDistance(expected, corners) > JumpPixels;
        velocity = fresh || lastCorners is null
            ? null
            : Enumerable.Range(0, 4).Select(i => new Point2f(
                (corners[i].X - lastCorners[i].X) / (UnconfirmedFrames + 1), (corners[i].Y - lastCorners[i].Y) / (UnconfirmedFrames + 1))).ToArray();
        lastCorners = corners;
        Fit = fit;
        UnconfirmedFrames = 0;
        LimitedFrames = 0;
        if (restart)
        {
            foreach (var s in smoothers)
            {
                s.Reset();
            }
        }
        var smoothed = new Point2f[4];
        for (var i = 0; i < 4; i++)
        {
            smoothed[i] = new Point2f((float)smoothers[2 * i].Filter(corners[i].X, time), (float)smoothers[2 * i + 1].Filter(corners[i].Y, time));
        }
        SmoothedCorners = smoothedAtFit = smoothed;
    }

    static float MaxDistance(Point2f[] a, Point2f[] b) =>
        Enumerable.Range(0, 4).Max(i => MathF.Sqrt((a[i].X - b[i].X) * (a[i].X - b[i].X) + (a[i].Y - b[i].Y) * (a[i].Y - b[i].Y)));

    public void Forget()
    {
        Fit = null;
        lastCorners = velocity = smoothedAtFit = null;
        SmoothedCorners = null;
        UnconfirmedFrames = 0;
        LimitedFrames = 0;
        Status = TrackingStatus.NoPose;
    }
}
