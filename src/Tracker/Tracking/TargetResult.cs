using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Tracking;

/// <summary>One page target in one frame.</summary>
/// <param name="Name">Trackable name.</param>
/// <param name="Status">Status in this frame.</param>
/// <param name="Corners">Page corners in image pixels (TL, TR, BR, BL as printed), smoothed; null at NoPose.</param>
/// <param name="CameraPose">Camera pose in page space, from the smoothed corners; null when none.</param>
/// <param name="Page">The page's printed size and placement in page space.</param>
public sealed record TargetResult(string Name, TrackingStatus Status, Point2f[]? Corners, CameraPose? CameraPose, PageGeometry Page);
