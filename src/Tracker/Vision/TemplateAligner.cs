using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// Fits a page's reference image to a frame, starting from a guess: the frame is warped back into reference
/// space with the guess (in the page's look: the frame's ink map for line art, its grey picture otherwise), both
/// are contrast-normalised (so tint, shading and exposure do not matter), the
/// reference's track points are followed into the warped frame with pyramidal Lucas-Kanade optical flow, and a
/// homography is refitted robustly. Aligning against the reference rather than the previous frame keeps the
/// outline from drifting over a long track.
/// </summary>
/// <remarks>
/// The work is done at the reference level (<see cref="TargetFeatures.NormalisedLevels"/>) that matches the
/// page's size in the frame: a small page warped up to full reference size would be a soft picture compared with
/// a sharp one, and would cost more pixels for nothing. When a fit at that level is weak (motion blur, a guess far
/// off), the coarser levels are tried in turn, which see through more blur and reach farther.
/// </remarks>
public static class TemplateAligner
{
    const double RansacThreshold = 3;
    const int Margin = 3;

    // The points followed per fit: the first ones in view of the spread-first track points.
    const int PointsPerFit = TargetFeatures.SpreadTrackPoints;

    // Below these a fit is retried one level coarser; they sit above what the tracker needs to accept a fit.
    const int SoundInliers = 24;
    const double SoundInlierShare = 0.55;

    /// <param name="camera">
    /// The frame's camera, when known: a page mostly out of the frame is then fitted as a flat page seen through it
    /// (see <see cref="PlaneFit"/>), which a part of the page pins down where a free homography does not.
    /// </param>
    public static Alignment? Align(FrameViews frame, TargetFeatures target, Homography guess, int passes = 1, CameraIntrinsics? camera = null)
    {
        var (image, scale) = frame.Alignment(target.Look);
        return Align(new FrameImage(image, scale, frame.Width, frame.Height, camera), target, guess, passes);
    }

    // The frame in the page's look, at `Scale` of the frame's size. Line art is aligned on the detector's ink
    // map of the frame (at most 640 pixels across): made once a frame, it is as fine as the reference's
    // levels for any page a webcam's frame holds, and made of the warped picture instead it came out a little
    // different from the reference's on smeared frames, and the fit with it.
    sealed record FrameImage(Mat Image, double Scale, int Width, int Height, CameraIntrinsics? Camera)
    {
        /// <summary>Frame pixel → image pixel (pixel centres at integers on both).</summary>
        public Homography FromFrame => FrameViews.ToAlignment(Scale);

        public Point2d ToFrame(Point2f p) => new((p.X + 0.5) / Scale - 0.5, (p.Y + 0.5) / Scale - 0.5);
    }

    static Alignment? Align(FrameImage frameImage, TargetFeatures target, Homography guess, int passes = 1)
    {
        Alignment? result = null;
        var current = guess;
        for (var pass = 0; pass < passes; pass++)
        {
            var level = LevelFor(target, current);
            var next = AlignOnce(frameImage, target, current, level);
            for (var coarse = level + 1; !IsSound(next) && coarse < target.NormalisedLevels.Count; coarse++)
            {
                // A coarse level has little detail to disagree with, so it only counts when it fits soundly:
                // otherwise it would confirm a page that has left the frame on whatever lies there now.
                var coarser = AlignOnce(frameImage, target, current, coarse);
                if (IsSound(coarser))
                {
                    // Coarse to fine: from the coarse fit the own level now starts close enough to lock on.
                    var finer = AlignOnce(frameImage, target, coarser!.Homography, level);
                    next = IsSound(finer) ? finer : coarser;
                }
            }
            if (next is null)
            {
                return result;
            }
            result = next;
            current = next.Homography;
        }
        return result;
    }

    /// <summary>The level whose pixels are about as large as the frame's pixels on the page under <paramref name="guess"/>.</summary>
    public static int LevelFor(TargetFeatures target, Homography guess)
    {
        var onScreen = Math.Abs(QuadCheck.SignedArea(guess.Apply(target.Corners)));
        if (!(onScreen > 1))
        {
            return 0;
        }
        // How many reference pixels fall on one frame pixel, along each side.
        var shrink = Math.Sqrt((double)target.Width * target.Height / onScreen);
        var level = (int)Math.Floor(Math.Log2(shrink * 1.25));
        return Math.Clamp(level, 0, target.NormalisedLevels.Count - 1);
    }

    static readonly Size FlowWindow = new(17, 17);
    // Two pyramid levels: the guess carries the page's motion, so what is left to find is a few pixels, and a
    // guess far off is caught by the coarser reference levels above. A third level cost up to a fifth of the time of
    // following a page and found no more frames.
    const int FlowLevels = 2;

    static bool IsSound(Alignment? a) => a is not null && a.Inliers >= SoundInliers && a.InlierRatio >= SoundInlierShare;

    static Alignment? AlignOnce(FrameImage frameImage, TargetFeatures target, Homography guess, int level)
    {
        int width = frameImage.Width, height = frameImage.Height;
        var levelImage = target.NormalisedLevels[level];
        // Level pixel → reference pixel (pixel centres at integers on both).
        double sx = (double)target.Width / levelImage.Width, sy = (double)target.Height / levelImage.Height;
        var fromLevel = new Homography([sx, 0, 0.5 * sx - 0.5, 0, sy, 0.5 * sy - 0.5, 0, 0, 1]);
        var levelGuess = frameImage.FromFrame.Multiply(guess).Multiply(fromLevel);
        var source = new List<Point2f>();
        var sourceAtLevel = new List<Point2f>();
        foreach (var p in target.TrackPoints)
        {
            if (source.Count == PointsPerFit)
            {
                break;
            }
            var q = guess.Apply(p);
            if (guess.W(p) > 0 && q.X >= Margin && q.Y >= Margin && q.X < width - Margin && q.Y < height - Margin)
            {
                source.Add(p);
                sourceAtLevel.Add(new Point2f((float)((p.X + 0.5) / sx - 0.5), (float)((p.Y + 0.5) / sy - 0.5)));
            }
        }
        if (source.Count < 8)
        {
            return null;
        }
        using var warped = new Mat();
        using (var h = levelGuess.ToMat())
        {
            Cv2.WarpPerspective(frameImage.Image, warped, h, levelImage.Size(),
                InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
        }
        using var normalised = ImagePrep.Normalise(warped);
        var from = sourceAtLevel.ToArray();
        var to = from.ToArray();
        Cv2.CalcOpticalFlowPyrLK(levelImage, normalised, from, ref to, out var status, out _,
            FlowWindow, FlowLevels, new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 12, 0.05), OpticalFlowFlags.UseInitialFlow);
        var model = new List<Point2d>();
        var image = new List<Point2d>();
        for (var i = 0; i < from.Length; i++)
        {
            if (status[i] == 1)
            {
                model.Add(new Point2d(source[i].X, source[i].Y));
                image.Add(frameImage.ToFrame(levelGuess.Apply(to[i])));
            }
        }
        if (model.Count < 8)
        {
            return null;
        }
        using var mask = new Mat();
        // RHO (PROSAC with its own final refinement) fits as closely as RANSAC here at a tenth of the time.
        using var fitted = Cv2.FindHomography(model, image, HomographyMethods.Rho, RansacThreshold, mask, 500, 0.995);
        if (Homography.FromMat(fitted) is not { } homography)
        {
            return null;
        }
        mask.GetArray(out byte[] inlierFlags);
        (homography, inlierFlags) = Tighten(homography, model, image, inlierFlags);
        var free = Score(homography, model, image, inlierFlags, source.Count);
        if (frameImage.Camera is { } camera && ShareInFrame(target, homography, width, height) < PartialShare)
        {
            var kept = Enumerable.Range(0, inlierFlags.Length).Where(i => inlierFlags[i] != 0).ToList();
            if (PlaneFit.Fit(kept.Select(i => model[i]).ToList(), kept.Select(i => image[i]).ToList(), camera, homography) is { } posed)
            {
                var constrained = Score(posed, model, image, Within(posed, model, image), source.Count);
                // The camera's model may be off (a guessed field of view): then the pose fits the points clearly
                // worse than the free fit, and the free one stands.
                if (constrained.Inliers >= PoseAgreement * free.Inliers)
                {
                    return constrained;
                }
            }
        }
        return free;
    }

    // Points the robust fit kept that it misses by more than this (pixels) are left out of the final fit.
    const double TightThreshold = 1;

    /// <summary>
    /// The robust fit's inliers lie within <see cref="RansacThreshold"/> of it, generous for points the flow places
    /// to a fraction of a pixel: among several fits keeping as many points, the sampling may settle on one that
    /// misses the good points by a pixel to keep a few bad ones. Fitted again by least squares on the points
    /// within <see cref="TightThreshold"/>, the fit follows the many good points; it stands when it keeps at
    /// least as many of them within the robust threshold.
    /// </summary>
    static (Homography Fit, byte[] Inliers) Tighten(Homography fit, List<Point2d> model, List<Point2d> image, byte[] inliers)
    {
        var close = Enumerable.Range(0, model.Count).Where(i => inliers[i] != 0 && Distance(fit, model[i], image[i]) <= TightThreshold).ToList();
        if (close.Count < 8)
        {
            return (fit, inliers);
        }
        using var refitted = Cv2.FindHomography(close.Select(i => model[i]), close.Select(i => image[i]), 0);
        if (Homography.FromMat(refitted) is not { } tight)
        {
            return (fit, inliers);
        }
        var flags = Within(tight, model, image);
        return flags.Count(f => f != 0) < inliers.Count(f => f != 0) ? (fit, inliers) : (tight, flags);
    }

    /// <summary>1 for each point <paramref name="h"/> maps to within <see cref="RansacThreshold"/> of its match, 0 for the others.</summary>
    static byte[] Within(Homography h, List<Point2d> model, List<Point2d> image)
    {
        var flags = new byte[model.Count];
        for (var i = 0; i < model.Count; i++)
        {
            flags[i] = Distance(h, model[i], image[i]) <= RansacThreshold ? (byte)1 : (byte)0;
        }
        return flags;
    }

    // Below this share of the page inside the frame, a page is fitted as a pose when the camera is known.
    const double PartialShare = 0.5;

    // The pose fit stands when it keeps this share of the free fit's inliers.
    const double PoseAgreement = 0.9;

    static double ShareInFrame(TargetFeatures target, Homography fit, int width, int height)
    {
        var corners = fit.Apply(target.Corners);
        var area = QuadCheck.SignedArea(corners);
        return area > 0 ? QuadCheck.AreaInFrame(corners, width, height) / area : 0;
    }

    static double Distance(Homography h, Point2d model, Point2d image)
    {
        var p = h.Apply(new Point2f((float)model.X, (float)model.Y));
        return Math.Sqrt((p.X - image.X) * (p.X - image.X) + (p.Y - image.Y) * (p.Y - image.Y));
    }

    static Alignment Score(Homography h, List<Point2d> model, List<Point2d> image, byte[] inlierFlags, int usable)
    {
        var inliers = 0;
        double residual = 0;
        for (var i = 0; i < inlierFlags.Length; i++)
        {
            if (inlierFlags[i] != 0)
            {
                inliers++;
                residual += Distance(h, model[i], image[i]);
            }
        }
        return new Alignment(h, inliers, usable, inliers > 0 ? residual / inliers : double.MaxValue);
    }
}
