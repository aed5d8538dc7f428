using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// Fits a page's reference image to a frame, starting from a guess: the frame is warped back into reference
/// space with the guess, both are contrast-normalised (so tint, shading and exposure do not matter), the
/// reference's track points are followed into the warped frame with pyramidal Lucas-Kanade optical flow, and a
/// homography is refitted with RANSAC. Aligning against the reference rather than the previous frame keeps the
/// outline from drifting over a long track.
/// </summary>
public static class TemplateAligner
{
    const double RansacThreshold = 3;
    const int Margin = 3;

    public static Alignment? Align(Mat frameGray, TargetFeatures target, Homography guess, int passes = 1)
    {
        Alignment? result = null;
        var current = guess;
        for (var pass = 0; pass < passes; pass++)
        {
            var next = AlignOnce(frameGray, target, current);
            if (next is null)
            {
                return result;
            }
            result = next;
            current = next.Homography;
        }
        return result;
    }

    static Alignment? AlignOnce(Mat frameGray, TargetFeatures target, Homography guess)
    {
        int width = frameGray.Width, height = frameGray.Height;
        var source = new List<Point2f>();
        foreach (var p in target.TrackPoints)
        {
            var q = guess.Apply(p);
            if (guess.W(p) > 0 && q.X >= Margin && q.Y >= Margin && q.X < width - Margin && q.Y < height - Margin)
            {
                source.Add(p);
            }
        }
        if (source.Count < 8)
        {
            return null;
        }
        using var warped = new Mat();
        using (var h = guess.ToMat())
        {
            Cv2.WarpPerspective(frameGray, warped, h, target.Reference.Size(),
                InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
        }
        using var normalised = ImagePrep.Normalise(warped);
        var from = source.ToArray();
        var to = from.ToArray();
        Cv2.CalcOpticalFlowPyrLK(target.NormalisedReference, normalised, from, ref to, out var status, out _,
            new Size(17, 17), 3, new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 12, 0.05), OpticalFlowFlags.UseInitialFlow);
        var model = new List<Point2d>();
        var image = new List<Point2d>();
        for (var i = 0; i < from.Length; i++)
        {
            if (status[i] == 1)
            {
                var q = guess.Apply(to[i]);
                model.Add(new Point2d(from[i].X, from[i].Y));
                image.Add(new Point2d(q.X, q.Y));
            }
        }
        if (model.Count < 8)
        {
            return null;
        }
        using var mask = new Mat();
        using var fitted = Cv2.FindHomography(model, image, HomographyMethods.Ransac, RansacThreshold, mask, 500, 0.995);
        if (Homography.FromMat(fitted) is not { } homography)
        {
            return null;
        }
        mask.GetArray(out byte[] inlierFlags);
        var inliers = 0;
        double residual = 0;
        for (var i = 0; i < inlierFlags.Length; i++)
        {
            if (inlierFlags[i] != 0)
            {
                inliers++;
                var p = homography.Apply(new Point2f((float)model[i].X, (float)model[i].Y));
                residual += Math.Sqrt((p.X - image[i].X) * (p.X - image[i].X) + (p.Y - image[i].Y) * (p.Y - image[i].Y));
            }
        }
        return new Alignment(homography, inliers, source.Count, inliers > 0 ? residual / inliers : double.MaxValue);
    }
}
