using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// How a page moved between two consecutive frames, found by following points of it from the one frame to the
/// next (pyramidal Lucas-Kanade on the frames' ink maps) and fitting a homography to where they went. Two
/// frames a thirtieth of a second apart look alike (the same blur, tilt and light), so this reaches much
/// farther than aligning the page's reference from a guess, which has to bridge both the motion and the
/// difference between the print and the camera's view of it.
/// </summary>
public static class FrameMotion
{
    // Four pyramid levels of a 21-pixel window: about a hundred pixels of motion at the working size.
    static readonly Size Window = new(21, 21);
    const int Levels = 4;
    const double RansacThreshold = 2;
    const int MinPoints = 12;
    // The share of the points followed that the motion has to explain: below it they went different ways (a
    // hand came in, the page was taken away) and no one motion describes the page. Points that left the
    // picture are not followed and do not count.
    const double MinAgreement = 0.5;

    /// <summary>
    /// The motion (image pixels of <paramref name="previous"/> → image pixels of <paramref name="current"/>) of
    /// the points <paramref name="points"/> of the previous image; null when too few could be followed or they
    /// do not agree on one motion.
    /// </summary>
    public static Homography? Between(Mat previous, Mat current, IReadOnlyList<Point2f> points)
    {
        if (points.Count < MinPoints || previous.Size() != current.Size())
        {
            return null;
        }
        var from = points.ToArray();
        var to = from.ToArray();
        Cv2.CalcOpticalFlowPyrLK(previous, current, from, ref to, out var status, out _, Window, Levels,
            new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03));
        var kept = Enumerable.Range(0, from.Length).Where(i => status[i] == 1).ToList();
        if (kept.Count < MinPoints)
        {
            return null;
        }
        using var mask = new Mat();
        using var fitted = Cv2.FindHomography(kept.Select(i => new Point2d(from[i].X, from[i].Y)), kept.Select(i => new Point2d(to[i].X, to[i].Y)),
            HomographyMethods.Rho, RansacThreshold, mask, 500, 0.995);
        if (Homography.FromMat(fitted) is not { } motion || Cv2.CountNonZero(mask) < Math.Max(MinPoints, MinAgreement * kept.Count))
        {
            return null;
        }
        return motion;
    }
}
