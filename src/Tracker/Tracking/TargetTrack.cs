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
    Point2f[]? previousCorners;

    /// <summary>Frames since the last confirmed fit.</summary>
    public int UnconfirmedFrames { get; set; }

    /// <summary>Frames spent Limited.</summary>
    public int LimitedFrames { get; set; }

    public Point2f[]? SmoothedCorners { get; private set; }

    public bool IsFollowed => Fit is not null;

    /// <summary>Constant-velocity guess of this frame's fit, damped so a sudden stop does not overshoot far.</summary>
    public Homography? Predict()
    {
        if (Fit is not { } fit || lastCorners is null)
        {
            return null;
        }
        if (previousCorners is null || UnconfirmedFrames > 0)
        {
            return fit;
        }
        var predicted = new Point2f[4];
        for (var i = 0; i < 4; i++)
        {
            predicted[i] = new Point2f(
                lastCorners[i].X + 0.7f * (lastCorners[i].X - previousCorners[i].X),
                lastCorners[i].Y + 0.7f * (lastCorners[i].Y - previousCorners[i].Y));
        }
        using var h = Cv2.GetPerspectiveTransform(Target.Features.Corners, predicted);
        return Homography.FromMat(h) ?? fit;
    }

    /// <summary>Takes a confirmed fit for the frame at <paramref name="time"/> seconds.</summary>
    public void Confirm(Homography fit, double time, bool fresh)
    {
        var corners = fit.Apply(Target.Features.Corners);
        previousCorners = fresh ? null : lastCorners;
        lastCorners = corners;
        Fit = fit;
        UnconfirmedFrames = 0;
        LimitedFrames = 0;
        if (fresh)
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
        SmoothedCorners = smoothed;
    }

    public void Forget()
    {
        Fit = null;
        lastCorners = previousCorners = null;
        SmoothedCorners = null;
        UnconfirmedFrames = 0;
        LimitedFrames = 0;
        Status = TrackingStatus.NoPose;
    }
}
