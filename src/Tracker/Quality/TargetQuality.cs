using OpenCvSharp;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Quality;

/// <summary>
/// Rates a page picture for recognition: enough features, spread over the whole page (so a partly covered or
/// partly visible page is still found) and distinct from each other (so matches are not ambiguous). The page is
/// rated in the look the tracker matches it by (<see cref="TargetFeatures.PrepareReference"/>): line art by its ink
/// alone, which is all a coloured-in copy is sure to share with it.
/// </summary>
public static class TargetQuality
{
    const int Grid = 8;
    const int UniqueDistance = 40;

    public static TargetRating Rate(Mat picture)
    {
        var (_, reference) = TargetFeatures.PrepareReference(picture);
        using (reference)
        using (var extractor = FeatureExtractor.ForTargets())
        {
            var (keypoints, descriptors) = extractor.Extract(reference);
            using (descriptors)
            {
                var cells = new int[Grid * Grid];
                foreach (var k in keypoints)
                {
                    var cx = Math.Clamp((int)(k.Pt.X * Grid / reference.Width), 0, Grid - 1);
                    var cy = Math.Clamp((int)(k.Pt.Y * Grid / reference.Height), 0, Grid - 1);
                    cells[cy * Grid + cx]++;
                }
                var spread = cells.Count(c => c >= 2) / (double)cells.Length;
                var uniqueness = Uniqueness(descriptors);
                var trackPoints = Cv2.GoodFeaturesToTrack(reference, 160, 0.01, 14, null!, 5, false, 0.04).Length;
                var countScore = Math.Clamp(Math.Log(Math.Max(1, keypoints.Length) / 30.0) / Math.Log(600 / 30.0), 0, 1);
                var spreadScore = Math.Clamp(spread / 0.7, 0, 1);
                var score = 0.4 * countScore + 0.35 * spreadScore + 0.25 * uniqueness;
                var stars = keypoints.Length < 20 || trackPoints < 12 ? 0 : (int)Math.Round(score * 5);
                return new TargetRating(stars, keypoints.Length, spread, uniqueness, trackPoints);
            }
        }
    }

    // Nearest other descriptor of each descriptor (the nearest is itself).
    static double Uniqueness(Mat descriptors)
    {
        if (descriptors.Rows < 3)
        {
            return 0;
        }
        using var matcher = new BFMatcher(NormTypes.Hamming);
        var knn = matcher.KnnMatch(descriptors, descriptors, 2);
        return knn.Count(m => m.Length == 2 && m[1].Distance >= UniqueDistance) / (double)knn.Length;
    }
}
