using OpenCvSharp;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Tracking;

/// <summary>
/// The last frame's pictures that followed pages are aligned on, one per page look, and what they tell of how a
/// page moved since (see <see cref="FrameMotion"/>).
/// </summary>
sealed class LastFrame : IDisposable
{
    // Points of the page followed from the last frame to this one.
    const int MotionPoints = 64;

    readonly Dictionary<PageLook, Mat> pictures = [];

    /// <summary>
    /// Where the page was in the last frame (<paramref name="place"/>, in frame pixels) carried along its motion
    /// since into <paramref name="frame"/>; null when that frame is not kept or the motion could not be followed.
    /// </summary>
    public Homography? Carry(TargetFeatures page, Homography place, FrameViews frame)
    {
        if (!pictures.TryGetValue(page.Look, out var previous))
        {
            return null;
        }
        var (current, scale) = frame.Alignment(page.Look);
        var toImage = FrameViews.ToAlignment(scale);
        var points = new List<Point2f>(MotionPoints);
        foreach (var p in page.TrackPoints)
        {
            var q = toImage.Apply(place.Apply(p));
            if (place.W(p) > 0 && q.X >= 0 && q.Y >= 0 && q.X <= current.Width - 1 && q.Y <= current.Height - 1 && points.Count < MotionPoints)
            {
                points.Add(q);
            }
        }
        return FrameMotion.Between(previous, current, points) is { } motion
            ? toImage.Inverse().Multiply(motion).Multiply(toImage).Multiply(place)
            : null;
    }

    /// <summary>Keeps <paramref name="frame"/>'s pictures in <paramref name="looks"/> in place of the last frame's.</summary>
    public void Keep(FrameViews frame, IEnumerable<PageLook> looks)
    {
        Clear();
        foreach (var look in looks.Distinct())
        {
            pictures[look] = frame.Alignment(look).Image.Clone();
        }
    }

    void Clear()
    {
        foreach (var picture in pictures.Values)
        {
            picture.Dispose();
        }
        pictures.Clear();
    }

    public void Dispose() => Clear();
}
