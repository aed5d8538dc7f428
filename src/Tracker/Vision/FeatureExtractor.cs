using OpenCvSharp;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// ORB keypoints and descriptors, thinned over a grid so that one busy corner of a page cannot take all the
/// features: the strongest keypoints of every cell are kept, then the strongest of the rest fill up.
/// </summary>
public sealed class FeatureExtractor : IDisposable
{
    readonly ORB orb;
    readonly int maxFeatures;
    readonly int gridColumns;
    readonly int gridRows;

    public FeatureExtractor(int maxFeatures, int levels = 8, float scaleFactor = 1.2f, int fastThreshold = 12, int gridColumns = 8, int gridRows = 8)
    {
        this.maxFeatures = maxFeatures;
        this.gridColumns = gridColumns;
        this.gridRows = gridRows;
        // Detect plenty, then thin: ORB's own cap keeps the highest scores, which cluster on texture.
        orb = ORB.Create(maxFeatures * 3, scaleFactor, levels, edgeThreshold: 19, firstLevel: 0, wtaK: 2,
            scoreType: ORBScoreType.Harris, patchSize: 19, fastThreshold: fastThreshold);
    }

    /// <summary>For page pictures: many features over several scales.</summary>
    public static FeatureExtractor ForTargets() => new(1200, levels: 8, scaleFactor: 1.25f, fastThreshold: 10);

    /// <summary>For camera frames: fewer, quicker features.</summary>
    public static FeatureExtractor ForFrames(int maxFeatures = 700) => new(maxFeatures, levels: 6, scaleFactor: 1.3f, fastThreshold: 8);

    /// <summary>Keypoints and their descriptors (CV_8U, 32 bytes a row) of a grey image.</summary>
    public (KeyPoint[] Keypoints, Mat Descriptors) Extract(Mat gray)
    {
        var detected = orb.Detect(gray);
        var kept = Thin(detected, gray.Width, gray.Height);
        var descriptors = new Mat();
        orb.Compute(gray, ref kept, descriptors);
        return (kept, descriptors);
    }

    KeyPoint[] Thin(KeyPoint[] points, int width, int height)
    {
        if (points.Length <= maxFeatures)
        {
            return points;
        }
        var cells = gridColumns * gridRows;
        var perCell = Math.Max(1, maxFeatures / cells);
        var buckets = new List<KeyPoint>[cells];
        for (var i = 0; i < cells; i++)
        {
            buckets[i] = [];
        }
        foreach (var p in points)
        {
            var cx = Math.Clamp((int)(p.Pt.X * gridColumns / width), 0, gridColumns - 1);
            var cy = Math.Clamp((int)(p.Pt.Y * gridRows / height), 0, gridRows - 1);
            buckets[cy * gridColumns + cx].Add(p);
        }
        var kept = new List<KeyPoint>(maxFeatures);
        var rest = new List<KeyPoint>();
        foreach (var bucket in buckets)
        {
            bucket.Sort((a, b) => b.Response.CompareTo(a.Response));
            kept.AddRange(bucket.Take(perCell));
            rest.AddRange(bucket.Skip(perCell));
        }
        rest.Sort((a, b) => b.Response.CompareTo(a.Response));
        kept.AddRange(rest.Take(maxFeatures - kept.Count));
        return kept.ToArray();
    }

    public void Dispose() => orb.Dispose();
}
