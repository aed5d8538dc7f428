using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Vision;

/// <summary>A page found in a frame by feature matching, before refinement.</summary>
/// <param name="Target">Index of the target in the detector's list.</param>
/// <param name="Homography">Reference pixels → full-size frame pixels.</param>
/// <param name="Matches">Ratio-tested matches of that target.</param>
/// <param name="Inliers">RANSAC inliers among them.</param>
public sealed record Detection(int Target, Homography Homography, int Matches, int Inliers);
