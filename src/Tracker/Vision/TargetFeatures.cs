using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// What the tracker needs of one page picture, prepared once: the reference image (the picture in its
/// <see cref="PageLook"/>, scaled so its longer side is <see cref="ReferenceSide"/>: the ink map of printed line
/// art, so that however a child coloured the page it is matched by its lines, or the grey picture of any other
/// page), its ORB keypoints and descriptors for detection (of the picture
/// and of squashed and smeared views of it), and a set of well-spread corner points for frame-to-frame tracking.
/// Coordinates are reference-image pixels.
/// </summary>
public sealed class TargetFeatures : IDisposable
{
    /// <summary>Longer side of the reference image in pixels.</summary>
    public const int ReferenceSide = 480;

    /// <summary>Bumped whenever the preparation changes, so that stale caches are recomputed.</summary>
    public const int Version = 17;

    public TargetFeatures(PageLook look, Mat reference, KeyPoint[] keypoints, Mat descriptors, Point2f[] trackPoints)
    {
        Look = look;
        Reference = reference;
        Keypoints = keypoints;
        Descriptors = descriptors;
        TrackPoints = trackPoints;
        NormalisedReference = ImagePrep.Normalise(reference);
        NormalisedLevels = BuildLevels(reference, NormalisedReference);
    }

    /// <summary>Which picture of the page is matched: <see cref="Reference"/> and frames are prepared alike.</summary>
    public PageLook Look { get; }

    /// <summary>The picture in its <see cref="Look"/> at reference size.</summary>
    public Mat Reference { get; }

    /// <summary><see cref="Reference"/> after <see cref="ImagePrep.Normalise"/>, for light-independent alignment.</summary>
    public Mat NormalisedReference { get; }

    /// <summary>
    /// <see cref="NormalisedReference"/> at half, quarter… size (level 0 is the full size), down to about
    /// <see cref="SmallestLevelSide"/> pixels on the shorter side: a page seen small is aligned at the level that
    /// matches its size on screen, so a frame is never blown up against a sharper reference than it can show.
    /// </summary>
    public IReadOnlyList<Mat> NormalisedLevels { get; }

    /// <summary>Shorter side below which no further level is made.</summary>
    public const int SmallestLevelSide = 80;

    public KeyPoint[] Keypoints { get; }

    public Mat Descriptors { get; }

    public Point2f[] TrackPoints { get; }

    public int Width => Reference.Width;

    public int Height => Reference.Height;

    /// <summary>The page's corners in reference pixels (pixel centres at integers): TL, TR, BR, BL.</summary>
    public Point2f[] Corners =>
    [
        new(-0.5f, -0.5f), new(Width - 0.5f, -0.5f), new(Width - 0.5f, Height - 0.5f), new(-0.5f, Height - 0.5f),
    ];

    /// <summary>Prepares a page picture (BGR or grey, any size) in its own look, or in <paramref name="look"/> when given.</summary>
    public static TargetFeatures Compute(Mat picture, PageLook? look = null)
    {
        var (chosen, reference) = PrepareReference(picture, look);
        var (keypoints, descriptors) = ExtractWithObliqueViews(reference);
        return new TargetFeatures(chosen, reference, keypoints, descriptors, FindTrackPoints(reference));
    }

    /// <summary>
    /// The picture at reference size in the look it is matched by: line art when its ink map is almost all ink
    /// and paper (unless <paramref name="look"/> says otherwise), and the image of that look.
    /// </summary>
    public static (PageLook Look, Mat Reference) PrepareReference(Mat picture, PageLook? look = null)
    {
        using var colour = ImagePrep.Fit(picture, ReferenceSide).Image;
        if (Math.Max(colour.Width, colour.Height) < ReferenceSide)
        {
            // Small pictures are brought up to size so every target shares one scale.
            var scale = (double)ReferenceSide / Math.Max(colour.Width, colour.Height);
            Cv2.Resize(colour, colour, new Size(Math.Round(colour.Width * scale), Math.Round(colour.Height * scale)), 0, 0, InterpolationFlags.Cubic);
        }
        var ink = InkMap.Compute(colour);
        var gray = ImagePrep.Gray(colour);
        var chosen = look ?? (InkMap.IsLineArt(gray, ink) ? PageLook.LineArt : PageLook.Picture);
        var (kept, dropped) = chosen == PageLook.LineArt ? (ink, gray) : (gray, ink);
        dropped.Dispose();
        return (chosen, kept);
    }

    // ORB copes with rotation and scale but not with the strong foreshortening of a page seen at 40-60 degrees.
    // So the picture is also squashed along four directions, as such views would squash it, and the
    // features of those views join the set (their positions mapped back onto the picture).
    static (KeyPoint[], Mat) ExtractWithObliqueViews(Mat reference)
    {
        using var extractor = FeatureExtractor.ForTargets();
        using var obliqueExtractor = new FeatureExtractor(350, levels: 6, scaleFactor: 1.3f, fastThreshold: 10, gridColumns: 6, gridRows: 6);
        var (keypoints, descriptors) = extractor.Extract(reference);
        var allPoints = new List<KeyPoint>(keypoints);
        var parts = new List<Mat> { descriptors };
        foreach (var (angle, factor) in SquashFactors.SelectMany(f => ViewAngles.Select(a => (a, f))))
        {
            var squash = Squash(reference.Width, reference.Height, angle, factor);
            using var view = new Mat();
            using (var m = squash.ToMat())
            {
                Cv2.WarpPerspective(reference, view, m, ViewSize(reference, squash), InterpolationFlags.Area, BorderTypes.Constant, Scalar.All(255));
            }
            var (viewPoints, viewDescriptors) = obliqueExtractor.Extract(view);
            var back = squash.Inverse();
            for (var i = 0; i < viewPoints.Length; i++)
            {
                var p = back.Apply(viewPoints[i].Pt);
                allPoints.Add(new KeyPoint(p, viewPoints[i].Size, viewPoints[i].Angle, viewPoints[i].Response, viewPoints[i].Octave));
            }
            parts.Add(viewDescriptors);
        }
        AddSmearedViews(reference, allPoints, parts);
        var all = new Mat();
        Cv2.VConcat(parts.Where(p => p.Rows > 0).ToArray(), all);
        foreach (var part in parts)
        {
            part.Dispose();
        }
        return (allPoints.ToArray(), all);
    }

    static readonly double[] ViewAngles = [0, 45, 90, 135];

    // How much each squashed view shortens the page across its direction: about 60 and 45 degrees of tilt. ORB
    // matched a page tilted 40-50 degrees (squashed to about 0.7) poorly from the straight and the 0.5 views alike.
    static readonly double[] SquashFactors = [0.5, 0.7];

    // A page swept into view is smeared by motion blur, which wipes out the corners ORB keys on a sharp picture.
    // Smeared views (a line kernel along four directions) add the features such a frame still shows; the
    // smear keeps every point in place, so positions need no mapping.
    static void AddSmearedViews(Mat reference, List<KeyPoint> allPoints, List<Mat> parts)
    {
        const int length = SmearLength;
        using var smearExtractor = new FeatureExtractor(SmearFeatures, levels: 6, scaleFactor: 1.3f, fastThreshold: 6, gridColumns: 6, gridRows: 6);
        foreach (var angle in ViewAngles)
        {
            using var kernel = new Mat(length, length, MatType.CV_32FC1, Scalar.All(0));
            var a = angle * Math.PI / 180;
            var c = (length - 1) / 2.0;
            var reach = (length - 1) / 2.0;
            kernel.Line(new Point((int)Math.Round(c - Math.Cos(a) * reach), (int)Math.Round(c - Math.Sin(a) * reach)),
                new Point((int)Math.Round(c + Math.Cos(a) * reach), (int)Math.Round(c + Math.Sin(a) * reach)), Scalar.All(1), 1);
            using var normalised = kernel / Cv2.Sum(kernel).Val0;
            using var kernelMat = normalised.ToMat();
            using var view = new Mat();
            Cv2.Filter2D(reference, view, -1, kernelMat, null, 0, BorderTypes.Replicate);
            var (viewPoints, viewDescriptors) = smearExtractor.Extract(view);
            allPoints.AddRange(viewPoints);
            parts.Add(viewDescriptors);
        }
    }

    // Smear along each view, reference pixels; ORB's coarser levels see it shorter, so one length covers a range.
    // On bench frames of pages swept in (5-25 pixels of smear at 640 pixels across, blur 1-2), views smeared by 13
    // pixels let the detector find about twice as many of them as views smeared by 21.
    const int SmearLength = 13;
    const int SmearFeatures = 300;

    // Rotate by angle, compress the x axis by factor, rotate back; shifted so the result has positive coordinates.
    static Homography Squash(int width, int height, double angleDegrees, double factor)
    {
        var a = angleDegrees * Math.PI / 180;
        double c = Math.Cos(a), s = Math.Sin(a);
        // R(-a) * diag(factor, 1) * R(a)
        double m00 = c * c * factor + s * s, m01 = c * s * factor - c * s, m11 = s * s * factor + c * c;
        var affine = new Homography([m00, m01, 0, m01, m11, 0, 0, 0, 1]);
        Point2f[] corners = [new(0, 0), new(width, 0), new(width, height), new(0, height)];
        var mapped = affine.Apply(corners);
        var shift = new Homography([1, 0, -mapped.Min(p => p.X), 0, 1, -mapped.Min(p => p.Y), 0, 0, 1]);
        return shift.Multiply(affine);
    }

    static Size ViewSize(Mat reference, Homography squash)
    {
        Point2f[] corners = [new(0, 0), new(reference.Width, 0), new(reference.Width, reference.Height), new(0, reference.Height)];
        var mapped = squash.Apply(corners);
        return new Size(Math.Ceiling(mapped.Max(p => p.X)), Math.Ceiling(mapped.Max(p => p.Y)));
    }

    // Spread first: the first points are far apart and cover the whole page, so a fit over the first ones in view
    // sees all of a page that is fully in view; denser points follow, so a page mostly out of the frame still
    // has enough of them on the part that shows.
    static Point2f[] FindTrackPoints(Mat reference)
    {
        // An 8-pixel border keeps the tracking windows on the picture.
        using var mask = new Mat(reference.Size(), MatType.CV_8UC1, Scalar.All(0));
        mask.Rectangle(new Rect(8, 8, reference.Width - 16, reference.Height - 16), Scalar.All(255), -1);
        var spread = Cv2.GoodFeaturesToTrack(reference, SpreadTrackPoints, 0.01, 18, mask, 5, false, 0.04);
        var dense = Cv2.GoodFeaturesToTrack(reference, 6 * SpreadTrackPoints, 0.01, 8, mask, 5, false, 0.04);
        var points = new List<Point2f>(spread);
        foreach (var p in dense)
        {
            if (spread.All(q => (p.X - q.X) * (p.X - q.X) + (p.Y - q.Y) * (p.Y - q.Y) >= 36))
            {
                points.Add(p);
            }
        }
        return points.ToArray();
    }

    /// <summary>How many of <see cref="TrackPoints"/> come first as the well-spread set.</summary>
    public const int SpreadTrackPoints = 100;

    static Mat[] BuildLevels(Mat reference, Mat normalised)
    {
        var levels = new List<Mat> { normalised };
        int width = reference.Width, height = reference.Height;
        for (var factor = 2; Math.Min(width, height) / factor >= SmallestLevelSide; factor *= 2)
        {
            using var small = new Mat();
            Cv2.Resize(reference, small, LevelSize(width, height, levels.Count), 0, 0, InterpolationFlags.Area);
            levels.Add(ImagePrep.Normalise(small));
        }
        return levels.ToArray();
    }

    /// <summary>Pixel size of level <paramref name="level"/> of a reference of the given size.</summary>
    public static Size LevelSize(int width, int height, int level) =>
        new(Math.Max(1, (int)Math.Round(width / Math.Pow(2, level))), Math.Max(1, (int)Math.Round(height / Math.Pow(2, level))));

    public void Dispose()
    {
        Reference.Dispose();
        foreach (var level in NormalisedLevels.Skip(1))
        {
            level.Dispose();
        }

        NormalisedReference.Dispose();
        Descriptors.Dispose();
    }
}
