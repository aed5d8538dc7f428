using Tintaria.Tracker.Quality;
using OpenCvSharp;
using Tintaria.Engine;
using Tintaria.Tracker;
using Tintaria.Tracker.Tracking;

namespace Lumo.Capture;

/// <summary>
/// Watches the camera picture while a capture waits: once per frame it judges the picture on screen for the held
/// page's drawing region (<see cref="CaptureCheck"/>), against the page's own print when it is known, so the
/// count-down can wait for a picture worth keeping.
/// </summary>
public sealed class CaptureGuard : Behaviour
{
    /// <summary>The page whose drawing is captured; none judges any found page.</summary>
    public TrackableBehaviour? page;

    CaptureReference? print;
    TrackableBehaviour? printOf;
    RegionCapture? watched;
    bool outOfBounds;
    long judgedFrame = -1;
    CaptureMeasures last;
    Point2f[]? previous;

    /// <summary>The latest verdict.</summary>
    public CaptureMeasures Last => last;

    /// <summary>Judges <paramref name="followed"/>'s drawing from now on, against its print (read from the dataset now, not mid-count-down).</summary>
    public void Follow(TrackableBehaviour followed)
    {
        page = followed;
        PrintOf(followed);
    }

    /// <summary>Hears the region capture's out-of-bounds notifications: a region reaching past the picture is out of view.</summary>
    public void Watch(RegionCapture? capture)
    {
        if (capture is null || capture == watched)
        {
            return;
        }
        watched = capture;
        capture.OutOfBounds.AddListener(() => outOfBounds = true);
        capture.ReturnInBounds.AddListener(() => outOfBounds = false);
    }

    /// <summary>The verdict on this frame's picture (judged once per frame).</summary>
    public CaptureProblem Check()
    {
        var frame = World!.Clock.FrameCount;
        if (frame != judgedFrame)
        {
            judgedFrame = frame;
            last = JudgeNow();
            if (outOfBounds && last.Problem == CaptureProblem.None)
            {
                last = last with { Problem = CaptureProblem.OutOfView };
            }
        }
        return last.Problem;
    }

    CaptureMeasures JudgeNow()
    {
        var session = TrackerManager.For(World!).Session;
        var target = session?.LastTargets.FirstOrDefault(t => t.Status.IsFound() && t.Corners is { Length: 4 }
            && (page is null || t.Name == page.TrackableName));
        if (session is null || target?.Corners is not { } corners)
        {
            previous = null;
            return CaptureMeasures.OutOfView;
        }
        // The frame the corners were found in: on a newer one the page has moved on under them.
        using var picture = session.TrackedFrame();
        if (picture is null)
        {
            return last;
        }
        var (x, y, width, height) = RegionOf(page);
        var region = CaptureCheck.RegionCorners(corners, x, y, width, height);
        var measures = CaptureCheck.Measure(picture.Image, region, previous, page is null ? null : PrintOf(page));
        previous = region;
        return measures;
    }

    // The page's print of its drawing region, read once per page; none (said once) when the picture cannot be read.
    CaptureReference? PrintOf(TrackableBehaviour followed)
    {
        if (printOf == followed)
        {
            return print;
        }
        (printOf, print) = (followed, null);
        if (followed.Target is not { } target)
        {
            return null;
        }
        using var picture = Cv2.ImRead(target.PicturePath, ImreadModes.Color);
        if (picture.Empty())
        {
            Log.Warning($"The capture guard cannot read the page {target.Name}'s picture {target.PicturePath}: glare over its lines goes unnoticed.");
            return null;
        }
        var (x, y, width, height) = RegionOf(followed);
        print = CaptureReference.FromPage(picture, x, y, width, height);
        return print;
    }

    /// <summary>The drawing's region on its page, in shares of the page from its top-left.</summary>
    static (double X, double Y, double Width, double Height) RegionOf(TrackableBehaviour? page) =>
        page?.Region is { } r ? (r.X, r.Y, r.Width, r.Height) : (0, 0, 1, 1);
}
