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

    // The page's motion is followed at four points of the reference that were in view at the last fit (the
    // corners of the part seen, see VisibleAnchors): a page seen close or steeply has corners far outside the
    // picture, where a small turn of the page moves them tens of pixels, so their motion says little of where
    // the part in view goes and a guess made from it lands beside the page.
    Point2f[]? anchors;
    // Where the anchors were at the last fit, and their motion per frame then; null until two fits in a row are known.
    Point2f[]? lastAnchors;
    Point2f[]? velocity;
    Point2f[]? smoothedAtFit;

    // The fit carried along the page's measured motion to a frame that could not confirm it, and how many
    // frames after the last fit that frame came.
    Homography? carried;
    int carriedAfter;

    /// <summary>Frames since the last confirmed fit.</summary>
    public int UnconfirmedFrames { get; set; }

    /// <summary>Frames spent Limited.</summary>
    public int LimitedFrames { get; set; }

    public Point2f[]? SmoothedCorners { get; private set; }

    public bool IsFollowed => Fit is not null;

    // Each frame keeps this share of the previous frame's motion, so a sudden stop does not overshoot far.
    const float Damping = 0.7f;

    // A fit this far (pixels, at any point of the part in view) from where the page was expected restarts the
    // smoothing: the filter would otherwise glide across the jump over several frames, all of them wrong.
    public const float JumpPixels = 12;

    /// <summary>Where the page was in the last frame: fitted, or carried along its measured motion; null when neither is known.</summary>
    public Homography? LastPlace => UnconfirmedFrames == 0 ? Fit : CarriedTo(UnconfirmedFrames);

    /// <summary>Takes where the page's measured motion carried it in a frame that could not confirm it.</summary>
    public void Carry(Homography place)
    {
        carried = place;
        carriedAfter = UnconfirmedFrames + 1;
    }

    Homography? CarriedTo(int frames) => carried is { } c && carriedAfter == frames ? c : null;

    /// <summary>Constant-velocity guess of this frame's fit, damped, also across frames that found nothing.</summary>
    public Homography? Predict() => ExpectedFit(UnconfirmedFrames + 1) ?? Fit;

    /// <summary>Farthest distance (pixels) of a point of the part in view under <paramref name="fit"/> from where it was expected this frame.</summary>
    float JumpOf(Homography fit)
    {
        if (anchors is null)
        {
            return 0;
        }
        var expected = ExpectedAnchors(UnconfirmedFrames + 1) ?? lastAnchors!;
        return MaxDistance(expected, fit.Apply(anchors));
    }

    /// <summary>Farthest distance (pixels) between where <paramref name="a"/> and <paramref name="b"/> put a point of the part in view.</summary>
    public float Distance(Homography a, Homography b) => anchors is null ? 0 : MaxDistance(a.Apply(anchors), b.Apply(anchors));

    /// <summary>Where the page's outline is expected in this frame: along its motion, or where it was last fitted.</summary>
    public Point2f[] ExpectedOutline() => (CarriedTo(UnconfirmedFrames) ?? ExpectedFit(UnconfirmedFrames) ?? Fit!.Value).Apply(Target.Features.Corners);

    /// <summary>
    /// Where the page's outline would be in this frame had it kept its speed at the last fit, undamped: for telling
    /// whether a page on its way out has gone, where the damped guess lags behind it.
    /// </summary>
    public Point2f[] ForetoldOutline() => (ExpectedFit(UnconfirmedFrames, damped: false) ?? Fit!.Value).Apply(Target.Features.Corners);

    /// <summary>Where the anchors should be <paramref name="frames"/> frames after the last fit; null without a motion estimate.</summary>
    Point2f[]? ExpectedAnchors(int frames, bool damped = true)
    {
        if (lastAnchors is null || velocity is null)
        {
            return null;
        }
        // Sum of the damped steps: d + d^2 + ... + d^frames.
        var reach = damped ? Damping * (1 - MathF.Pow(Damping, frames)) / (1 - Damping) : frames;
        var expected = new Point2f[4];
        for (var i = 0; i < 4; i++)
        {
            expected[i] = new Point2f(lastAnchors[i].X + reach * velocity[i].X, lastAnchors[i].Y + reach * velocity[i].Y);
        }
        return expected;
    }

    /// <summary>The fit expected <paramref name="frames"/> frames after the last one; null without a motion estimate.</summary>
    Homography? ExpectedFit(int frames, bool damped = true)
    {
        if (anchors is null || ExpectedAnchors(frames, damped) is not { } expected)
        {
            return null;
        }
        using var h = Cv2.GetPerspectiveTransform(anchors, expected);
        return Homography.FromMat(h);
    }

    /// <summary>
    /// A frame in which the page was not confirmed but is still expected: the reported corners move on with the
    /// page's measured motion, or else its foretold one, rather than stand still while the page does not.
    /// </summary>
    public void Coast()
    {
        if (smoothedAtFit is null || Fit is not { } fit || (CarriedTo(UnconfirmedFrames) ?? ExpectedFit(UnconfirmedFrames)) is not { } expected)
        {
            return;
        }
        var from = fit.Apply(Target.Features.Corners);
        var to = expected.Apply(Target.Features.Corners);
        var coasted = new Point2f[4];
        for (var i = 0; i < 4; i++)
        {
            coasted[i] = new Point2f(smoothedAtFit[i].X + to[i].X - from[i].X, smoothedAtFit[i].Y + to[i].Y - from[i].Y);
        }
        SmoothedCorners = coasted;
    }

    /// <summary>Takes a confirmed fit for the frame at <paramref name="time"/> seconds, in a frame of the given size.</summary>
    public void Confirm(Homography fit, double time, bool fresh, int width, int height)
    {
        var restart = fresh || JumpOf(fit) > JumpPixels;
        var seen = VisibleAnchors(fit, width, height);
        velocity = fresh || Fit is not { } previous
            ? null
            : Step(previous.Apply(seen), fit.Apply(seen), UnconfirmedFrames + 1);
        anchors = seen;
        lastAnchors = fit.Apply(seen);
        Fit = fit;
        carried = null;
        UnconfirmedFrames = 0;
        LimitedFrames = 0;
        if (restart)
        {
            foreach (var s in smoothers)
            {
                s.Reset();
            }
        }
        var corners = fit.Apply(Target.Features.Corners);
        var smoothed = new Point2f[4];
        for (var i = 0; i < 4; i++)
        {
            smoothed[i] = new Point2f((float)smoothers[2 * i].Filter(corners[i].X, time), (float)smoothers[2 * i + 1].Filter(corners[i].Y, time));
        }
        SmoothedCorners = smoothedAtFit = smoothed;
    }

    static Point2f[] Step(Point2f[] from, Point2f[] to, int frames) =>
        Enumerable.Range(0, 4).Select(i => new Point2f((to[i].X - from[i].X) / frames, (to[i].Y - from[i].Y) / frames)).ToArray();

    // Reference points tried per side when looking for the part of the page in view.
    const int AnchorGrid = 9;

    /// <summary>
    /// The corners (reference pixels) of the box around the points of the page that <paramref name="fit"/> puts
    /// inside the frame; the page's own corners when it is all in view or too little of it is to span a box.
    /// </summary>
    Point2f[] VisibleAnchors(Homography fit, int width, int height)
    {
        var corners = Target.Features.Corners;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        var inside = 0;
        for (var row = 0; row < AnchorGrid; row++)
        {
            for (var col = 0; col < AnchorGrid; col++)
            {
                var p = new Point2f(
                    corners[0].X + (corners[1].X - corners[0].X) * col / (AnchorGrid - 1),
                    corners[0].Y + (corners[3].Y - corners[0].Y) * row / (AnchorGrid - 1));
                var q = fit.Apply(p);
                if (fit.W(p) > 0 && q.X >= 0 && q.Y >= 0 && q.X <= width - 1 && q.Y <= height - 1)
                {
                    inside++;
                    (left, top, right, bottom) = (MathF.Min(left, p.X), MathF.Min(top, p.Y), MathF.Max(right, p.X), MathF.Max(bottom, p.Y));
                }
            }
        }
        if (inside == AnchorGrid * AnchorGrid || inside < 4 || right <= left || bottom <= top)
        {
            return corners;
        }
        return [new(left, top), new(right, top), new(right, bottom), new(left, bottom)];
    }

    static float MaxDistance(Point2f[] a, Point2f[] b) =>
        Enumerable.Range(0, 4).Max(i => MathF.Sqrt((a[i].X - b[i].X) * (a[i].X - b[i].X) + (a[i].Y - b[i].Y) * (a[i].Y - b[i].Y)));

    public void Forget()
    {
        Fit = null;
        carried = null;
        anchors = lastAnchors = velocity = smoothedAtFit = null;
        SmoothedCorners = null;
        UnconfirmedFrames = 0;
        LimitedFrames = 0;
        Status = TrackingStatus.NoPose;
    }
}
