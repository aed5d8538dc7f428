using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// Finds pages of one <see cref="PageLook"/> in a frame: ORB features of the frame at a working resolution, in that look, are matched (approximate nearest
/// neighbours from a <see cref="DescriptorIndex"/>, ratio test) against the descriptors of all targets at once, so
/// a feature that fits two places equally well counts for neither, while one that several pages hold at the same
/// place (a book's shared layout) counts for each of them; each page with enough matches gets a robust
/// homography (RHO) that must have enough inliers and give a plausible outline (<see cref="QuadCheck"/>). A page
/// that the ratio-tested matches place nowhere, or on few of them, is also looked for among the nearest-neighbour
/// matches that agree on its place (<see cref="MatchClusters"/>).
/// </summary>
public sealed class PageDetector : IDisposable
{
    /// <summary>Longest side of the image the detector works on.</summary>
    public const int WorkingSide = 640;

    /// <summary>
    /// The detector works at no more than this share of the frame's longer side (nor above
    /// <see cref="WorkingSide"/>): a camera frame at its own resolution carries sensor noise and the full length of
    /// any motion blur, both of which cost ORB more corners than the detail lost by shrinking it.
    /// </summary>
    public const double MinimumShrink = 0.75;

    // Lowe's ratio test, and a looser one for drawings: a drawing repeats its motifs (a border's paws, stars and
    // dots), so a blurred or steep view's true match often has a rival elsewhere on the page that is nearly as
    // near. What the looser test lets through, the robust fit and then the found check weed out.
    const float StrictRatio = 0.8f;
    const float LooseRatio = 0.9f;
    const int MaxDistance = 80;
    // Rivals for the ratio test are looked for up to MaxDistance / StrictRatio: anything farther cannot reject a match.
    const int RivalDistance = 100;
    // The same page point is held up to nine times (straight, four squashed and four smeared views), so enough
    // neighbours are kept to see past them to a rival.
    const int Neighbours = 10;
    const float SamePointRadius = 8;
    const int MinMatches = 10;
    // Few inliers are enough to go on: every detection is then verified by aligning the whole reference, which a
    // chance fit does not survive. Motion-smeared pages entering the view give only a handful of good matches.
    const int MinInliers = 8;
    // Reprojection error (working pixels) within which a match counts for a fit. Keypoints of a blurred or smeared
    // frame come from ORB's coarser levels and sit a few pixels off their true place: at 4 pixels the right
    // matches of such a frame fell into groups too small to pass, at 8 they agree. The alignment that verifies
    // every detection then places the page to a fraction of a pixel.
    const double InlierDistance = 8;
    const double StrictInlierShare = 0.25;
    const double LooseInlierShare = 0.15;
    // Matches that voted alike are mostly right, or they are a chance pile of wrong ones that no one fit holds.
    const double ClusterInlierShare = 0.5;
    const int ClustersTried = 3;
    // A fit of ratio-tested matches with this many inliers is taken as it is.
    const int SureInliers = 20;
    const double MinAreaShare = 0.01;
    const double MinInFrameShare = 0.5;
    const double MinCloseInFrameShare = 0.1;
    const double MinCloseFrameShare = 0.3;

    readonly IReadOnlyList<TargetFeatures> targets;
    readonly PageLook look;
    readonly FeatureExtractor extractor = FeatureExtractor.ForFrames();
    readonly DescriptorIndex index;
    readonly int[] ownerOfRow;
    readonly int[] firstRowOf;

    readonly MatchClusters? clusters;
    readonly bool sharedLayout;
    readonly float ratio;
    readonly double minInlierShare;

    /// <param name="targets">Pages that share one look.</param>
    /// <param name="sharedLayout">Let a point that several pages hold at the same place count for each (off: for none).</param>
    /// <param name="repeatedMotifs">Keep a match whose rival elsewhere is nearly as near (off: Lowe's ratio test).</param>
    /// <param name="clusteredMatches">Place a page the ratio-tested matches did not by the nearest neighbours that agree on its place (see <see cref="MatchClusters"/>).</param>
    public PageDetector(IReadOnlyList<TargetFeatures> targets, bool sharedLayout = true, bool repeatedMotifs = true, bool clusteredMatches = true)
    {
        clusters = clusteredMatches ? new MatchClusters() : null;
        this.sharedLayout = sharedLayout;
        (ratio, minInlierShare) = repeatedMotifs ? (LooseRatio, LooseInlierShare) : (StrictRatio, StrictInlierShare);
        if (targets.Select(t => t.Look).Distinct().Count() > 1)
        {
            throw new ArgumentException("A detector works on pages of one look.", nameof(targets));
        }
        this.targets = targets;
        look = targets.Count > 0 ? targets[0].Look : PageLook.Picture;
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
        using var allDescriptors = new Mat();
        if (parts.Count > 0)
        {
            Cv2.VConcat(parts.ToArray(), allDescriptors);
        }
        index = new DescriptorIndex(allDescriptors);
        firstRowOf = new int[targets.Count];
        for (int t = 0, row = 0; t < targets.Count; t++)
        {
            firstRowOf[t] = row;
            row += targets[t].Descriptors.Rows;
        }
    }

    /// <summary>Longer side of the working image for a frame of the given size.</summary>
    public static int WorkingSideFor(int width, int height) => (int)Math.Min(WorkingSide, Math.Round(MinimumShrink * Math.Max(width, height)));

    /// <summary>
    /// Longer side of the working image for pages of <paramref name="look"/>. An ink map has already shed the
    /// sensor noise and the colour, and a webcam's 640 pixels are none too many for printed lines, so line art is
    /// looked for at up to <see cref="WorkingSide"/> whatever the frame's size.
    /// </summary>
    public static int WorkingSideFor(PageLook look, int width, int height) =>
        look == PageLook.LineArt ? Math.Min(WorkingSide, Math.Max(width, height)) : WorkingSideFor(width, height);

    /// <summary>Pages found in <paramref name="frame"/> among the targets that <paramref name="wanted"/> accepts.</summary>
    public List<Detection> Detect(FrameViews frame, Func<int, bool> wanted) =>
        index.Count == 0 ? [] : Detect(frame.Working(look), frame.WorkingScale(look), frame.Width, frame.Height, wanted);

    /// <summary>Pages found in <paramref name="image"/>, the frame in this detector's look at <paramref name="scale"/> of its size.</summary>
    public List<Detection> Detect(Mat image, double scale, int frameWidth, int frameHeight, Func<int, bool> wanted)
    {
        var found = new List<Detection>();
        if (index.Count == 0)
        {
            return found;
        }
        var (keypoints, descriptors) = extractor.Extract(image);
        using (descriptors)
        {
            var rows = descriptors.Rows;
            if (rows < MinMatches)
            {
                return found;
            }
            var query = DescriptorIndex.ToWords(descriptors);
            var nearest = new DMatch[Neighbours];
            var sharers = new List<int>(Neighbours);
            var byTarget = new Dictionary<int, List<(Point2d Model, Point2d Image, float Distance)>>();
            var nearestOf = new Dictionary<int, List<(MatchClusters.Match Pair, float Distance)>>();
            for (var q = 0; q < rows; q++)
            {
                var held = index.Search(query.AsSpan(q * 4, 4), nearest, q, RivalDistance);
                if (held == 0 || nearest[0].Distance > MaxDistance)
                {
                    continue;
                }
                var pair = nearest.AsSpan(0, held);
                var keypoint = keypoints[pair[0].QueryIdx];
                var passes = Sharers(pair, sharers);
                foreach (var row in sharers)
                {
                    var owner = ownerOfRow[row];
                    if (!wanted(owner))
                    {
                        continue;
                    }
                    var match = new MatchClusters.Match(targets[owner].Keypoints[row - firstRowOf[owner]], keypoint);
                    if (clusters is not null)
                    {
                        Add(nearestOf, owner, (match, pair[0].Distance));
                    }
                    if (passes)
                    {
                        Add(byTarget, owner, Correspondence(match, pair[0].Distance, scale));
                    }
                }
            }
            foreach (var (owner, matches) in byTarget)
            {
                if (matches.Count >= MinMatches && Fit(owner, matches, frameWidth, frameHeight, scale) is { } detection)
                {
                    found.Add(detection);
                }
            }
            // Pages the ratio-tested matches did not place, or placed on few of them: on a blurred frame the right
            // matches may still agree among the nearest neighbours, and the few that pass the ratio test may be
            // wrong ones that happen to fit together. Pages of one book hold about as many nearest-neighbour
            // matches, so every page is voted on; a place found so that differs is one more detection to verify.
            foreach (var (owner, matches) in nearestOf)
            {
                var placed = found.FirstOrDefault(d => d.Target == owner);
                if (matches.Count < MinMatches || placed is not null && placed.Inliers >= SureInliers)
                {
                    continue;
                }
                var target = targets[owner];
                var pairs = matches.Select(m => m.Pair).ToList();
                foreach (var cluster in clusters!.Largest(pairs, new Point2f(target.Width / 2f, target.Height / 2f), Math.Max(target.Width, target.Height), MinMatches, ClustersTried))
                {
                    var members = cluster.Select(i => Correspondence(matches[i].Pair, matches[i].Distance, scale)).ToList();
                    if (Fit(owner, members, frameWidth, frameHeight, scale, ClusterInlierShare) is { } clustered)
                    {
                        if (placed is null || !QuadCheck.SamePlace(placed.Homography.Apply(target.Corners), clustered.Homography.Apply(target.Corners), frameWidth, frameHeight))
                        {
                            found.Add(clustered);
                        }
                        break;
                    }
                }
            }
        }
        found.Sort((a, b) => b.Inliers.CompareTo(a.Inliers));
        return found;
    }

    // Lowe's ratio test against the nearest descriptor of another page point. A target holds the same point
    // several times (seen straight, squashed and smeared), so near neighbours at the same place on the same page
    // are the same point, not a rival. Pages of one book share their layout (border, ribbon, frame): a neighbour
    // at the same place on another page is that page's copy of the point, and the match counts for both; which
    // page it is, the pages' own drawings decide later. Fills in the rows of every page the match counts for, and
    // tells whether it passes the test: false when a rival elsewhere is about as close.
    bool Sharers(ReadOnlySpan<DMatch> candidates, List<int> rows)
    {
        rows.Clear();
        var best = candidates[0];
        var owner = ownerOfRow[best.TrainIdx];
        var at = targets[owner].Keypoints[best.TrainIdx - firstRowOf[owner]].Pt;
        rows.Add(best.TrainIdx);
        for (var k = 1; k < candidates.Length; k++)
        {
            var other = candidates[k];
            var otherOwner = ownerOfRow[other.TrainIdx];
            var p = targets[otherOwner].Keypoints[other.TrainIdx - firstRowOf[otherOwner]].Pt;
            if ((p.X - at.X) * (p.X - at.X) + (p.Y - at.Y) * (p.Y - at.Y) < SamePointRadius * SamePointRadius)
            {
                if (otherOwner == owner)
                {
                    continue;
                }
                if (sharedLayout)
                {
                    if (!rows.Any(r => ownerOfRow[r] == otherOwner))
                    {
                        rows.Add(other.TrainIdx);
                    }
                    continue;
                }
            }
            return best.Distance < ratio * other.Distance;
        }
        return true;
    }

    // A match as the robust fit takes it: page pixels, full-size frame pixels, and how near the descriptors are.
    static (Point2d Model, Point2d Image, float Distance) Correspondence(MatchClusters.Match match, float distance, double scale) =>
        (new Point2d(match.Page.Pt.X, match.Page.Pt.Y), new Point2d(match.Frame.Pt.X / scale, match.Frame.Pt.Y / scale), distance);

    static void Add<T>(Dictionary<int, List<T>> lists, int owner, T item)
    {
        if (!lists.TryGetValue(owner, out var list))
        {
            lists[owner] = list = [];
        }
        list.Add(item);
    }

    Detection? Fit(int owner, List<(Point2d Model, Point2d Image, float Distance)> matches, int width, int height, double scale, double? inlierShare = null)
    {
        // RHO samples the best matches first (PROSAC), so the matches go in closest first. Plain RANSAC spent most
        // of the detection time on frames without a page, running all its iterations on a few chance matches.
        matches.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        using var mask = new Mat();
        using var fitted = Cv2.FindHomography(matches.Select(m => m.Model), matches.Select(m => m.Image),
            HomographyMethods.Rho, InlierDistance / scale, mask, 2000, 0.995);
        if (Homography.FromMat(fitted) is not { } homography)
        {
            return null;
        }
        var inliers = Cv2.CountNonZero(mask);
        if (inliers < MinInliers || inliers < (inlierShare ?? minInlierShare) * matches.Count)
        {
            return null;
        }
        var corners = homography.Apply(targets[owner].Corners);
        return QuadCheck.IsPlausible(corners, width, height, MinAreaShare) && ShowsEnough(corners, width, height)
            ? new Detection(owner, homography, matches.Count, inliers)
            : null;
    }

    // A page found from a small part of it gets its outline extrapolated far, and a model placed on it would jump
    // as the rest comes in. So a page counts once half of it is in the frame, or once the part in view is large
    // on screen (the camera close over the page), which pins the outline down well enough.
    static bool ShowsEnough(Point2f[] corners, int width, int height)
    {
        var area = QuadCheck.SignedArea(corners);
        var inside = QuadCheck.AreaInFrame(corners, width, height);
        if (!(area > 0))
        {
            return false;
        }
        var share = inside / area;
        return share >= MinInFrameShare || share >= MinCloseInFrameShare && inside >= MinCloseFrameShare * width * height;
    }

    public void Dispose()
    {
        extractor.Dispose();
    }
}
