using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Sources;

/// <summary>
/// Where the page really is in a rendered frame: the camera pose in page space and the page corners in image
/// pixels (top-left, top-right, bottom-right, bottom-left of the page as printed), whether in view or not.
/// </summary>
/// <param name="PagePresent">False on stretches rendered without a page.</param>
/// <param name="Coverage">Share of the frame's area that the visible part of the page covers (0 to 1).</param>
/// <param name="VisibleFraction">Share of the page's projected area that lies inside the frame (0 to 1).</param>
/// <param name="Occluded">True while the hand covers part of the page.</param>
public sealed record FrameTruth(
    bool PagePresent,
    CameraPose Pose,
    Point2f[] Corners,
    double Coverage,
    double VisibleFraction,
    bool Occluded)
{
    /// <summary>The page is present and at least partly inside the frame.</summary>
    public bool PageInView => PagePresent && Coverage > 0;
}
