using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Vision;

/// <summary>Result of fitting a page's reference image to a frame.</summary>
/// <param name="Homography">Reference pixels → frame pixels.</param>
/// <param name="Inliers">Track points that agree with the fitted homography.</param>
/// <param name="Usable">Track points that lay inside the frame and were followed.</param>
/// <param name="Residual">Mean distance of the inliers from the fit, frame pixels.</param>
public sealed record Alignment(Homography Homography, int Inliers, int Usable, double Residual)
{
    public double InlierRatio => Usable == 0 ? 0 : (double)Inliers / Usable;
}
