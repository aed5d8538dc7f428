using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// Finds pages in a frame: ORB features of the frame at a working resolution are matched (brute-force Hamming,
/// two nearest neighbours, ratio test) against the descriptors of all targets at once, so a feature that fits
/// two pages equally well counts for neither; each page with enough matches gets a RANSAC homography that must
/// have enough inliers and give a plausible outline (<see cref="QuadCheck"/>).
/// </summary>
public sealed class PageDetector : IDisposable
{
    /// <summary>Longer side of the image the detector works on.</summary>
    public const int WorkingSide = 640;

    const float Ratio = 0.8f;
    const int MaxDistance = 80;
    const float SamePointRadius = 8;
    const int MinMatches = 10;
    const int MinInliers = 12;
    const double MinInlierShare = 0.25;
    const double MinAreaShare = 0.01;

    readonly IReadOnlyList<TargetFeatures> targets;
    readonly FeatureExtractor extractor = FeatureExtractor.ForFrames();
    readonly BFMatcher matcher = new(NormTypes.Hamming);
    readonly int[] ownerOfRow;
    readonly Mat allDescriptors = new();

    public PageDetector(IReadOnlyList<TargetFeatures> targets)
    {
        this.targets = targets;
        var owners = new List<int>();
        var parts = new List<Mat>();
        for (var t = 0; t < targets.Count; t++)
        {
            if (targets[t].Descriptors.Rows > 0)
            {
                parts.Add(targets[t].Descriptors);
                owners.AddRange(Enumerable.Repeat(t, targets[t].Descriptors.Rows));
            }
        }
        ownerOfRow = owners.ToArray();
        if (parts.Count > 0)
        {
            Cv2.VConcat(parts.ToArray(), allDescriptors);
        }
        firstRowOf = new int[targets.Count];
        for (int t = 0, row = 0; t < targets.Count; t++)
        {
            firstRowOf[t] = row;
            row += targets[t].Descriptors.Rows;
        }
    }

    readonly int[] firstRowOf;

    /// <summary>Pages found in <paramref name="gray"/> among the targets that <paramref name="wanted"/> accepts.</summary>
    public List<Detection> Detect(Mat gray, Func<int, bool> wanted)
    {
        var found = new List<Detection>();
        if (allDescriptors.Empty())
        {
            return found;
        }
        var (small, scale) = ImagePrep.Fit(gray, WorkingSide);
        using (small)
        {
            var (keypoints, descriptors) = extractor.Extract(small);
            using (descriptors)
            {
                if (descriptors.Rows < MinMatches)
                {
                    return found;
                }
                var knn = matcher.KnnMatch(descriptors, allDescriptors, 3);
                var byTarget = new Dictionary<int, List<(Point2d Model, Point2d Image)>>();
                foreach (var pair in knn)
                {
                    if (pair.Length == 0 || pair[0].Distance > MaxDistance || !Distinct(pair))
                    {
                        continue;
                    }
                    var owner = ownerOfRow[pair[0].TrainIdx];
                    if (!wanted(owner))
                    {
                        continue;
                    }
                    var model = targets[owner].Keypoints[pair[0].TrainIdx - firstRowOf[owner]].Pt;
                    var image = keypoints[pair[0].QueryIdx].Pt;
                    if (!byTarget.TryGetValue(owner, out var list))
                    {
                        byTarget[owner] = list = [];
                    }
                    list.Add((new Point2d(model.X, model.Y), new Point2d(image.X / scale, image.Y / scale)));
                }
                foreach (var (owner, matches) in byTarget)
                {
                    if (matches.Count >= MinMatches && Fit(owner, matches, gray.Width, gray.Height, scale) is { } detection)
                    {
                        found.Add(detection);
                    }
                }
            }
        }
        found.Sort((a, b) => b.Inliers.CompareTo(a.Inliers));
        return found;
    }

    // Lowe's ratio test against the nearest descriptor of another page point. A target holds the same point
    // several times (seen straight and squashed), so near neighbours at the same place on the same page are
    // the same point, not a rival.
    bool Distinct(DMatch[] candidates)
    {
        var best = candidates[0];
        var owner = ownerOfRow[best.TrainIdx];
        var at = targets[owner].Keypoints[best.TrainIdx - firstRowOf[owner]].Pt;
        for (var k = 1; k < candidates.Length; k++)
        {
            var other = candidates[k];
            var otherOwner = ownerOfRow[other.TrainIdx];
            if (otherOwner == owner)
            {
                var p = targets[owner].Keypoints[other.TrainIdx - firstRowOf[owner]].Pt;
                if ((p.X - at.X) * (p.X - at.X) + (p.Y - at.Y) * (p.Y - at.Y) < SamePointRadius * SamePointRadius)
                {
                    continue;
                }
            }
            return best.Distance < Ratio * other.Distance;
        }
        return true;
    }

    Detection? Fit(int owner, List<(Point2d Model, Point2d Image)> matches, int width, int height, double scale)
    {
        using var mask = new Mat();
        using var fitted = Cv2.FindHomography(matches.Select(m => m.Model), matches.Select(m => m.Image),
            HomographyMethods.Ransac, 4 / scale, mask, 2000, 0.995);
        if (Homography.FromMat(fitted) is not { } homography)
        {
            return null;
        }
        var inliers = Cv2.CountNonZero(mask);
        if (inliers < MinInliers || inliers < MinInlierShare * matches.Count)
        {
            return null;
        }
        var corners = homography.Apply(targets[owner].Corners);
        return QuadCheck.IsPlausible(corners, width, height, MinAreaShare)
            ? new Detection(owner, homography, matches.Count, inliers)
            : null;
    }

    public void Dispose()
    {
        extractor.Dispose();
        matcher.Dispose();
        allDescriptors.Dispose();
    }
}
