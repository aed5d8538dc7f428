using OpenCvSharp;

namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>
/// Draws a hand and the soft shadow it casts, in image space. The shapes are drawn over the whole frame so they
/// land on the same pixels wherever the hand is; blurring and compositing happen only in the box they can reach.
/// </summary>
public static class HandPainter
{
    /// <summary>Darkens <paramref name="frame"/> under the hand's shadow, then paints the hand; returns the hand's mask.</summary>
    public static Mat Paint(Mat frame, HandPlacement hand)
    {
        var layout = HandLayout.Of(hand, frame.Size());
        var whole = new Rect(0, 0, frame.Width, frame.Height);
        using (var shadow = new Mat(frame.Size(), MatType.CV_8UC1, Scalar.All(0)))
        {
            layout.Draw(shadow, layout.ShadowCentre, layout.Radius, Scalar.All(255));
            var side = layout.ShadowKernel;
            // Beyond half a kernel from the drawn shadow the blur is zero and the frame stays as it is. A pixel more
            // keeps the box's own mirrored border on zeros where it lies inside the frame; at the frame's edges the
            // box mirrors as a blur of the whole frame does.
            var reach = Cv2.BoundingRect(shadow);
            reach.Inflate(side / 2 + 1, side / 2 + 1);
            var box = reach & whole;
            if (box.Width > 0 && box.Height > 0)
            {
                using var inBox = new Mat(shadow, box);
                using var kernel = WholeFrameKernel(side, layout.ShadowSigma);
                using var blurred = new Mat();
                Cv2.SepFilter2D(inBox, blurred, MatType.CV_8U, kernel, kernel, null, 0, BorderTypes.Reflect101 | BorderTypes.Isolated);
                using var factor = new Mat();
                blurred.ConvertTo(factor, MatType.CV_8UC1, -HandLayout.ShadowDepth, 255);
                using var factor3 = new Mat();
                Cv2.CvtColor(factor, factor3, ColorConversionCodes.GRAY2BGR);
                using var lit = new Mat(frame, box);
                Cv2.Multiply(lit, factor3, lit, 1 / 255.0);
            }
        }
        var mask = new Mat(frame.Size(), MatType.CV_8UC1, Scalar.All(0));
        layout.Draw(mask, layout.Centre, layout.Radius, Scalar.All(255));
        var hidden = Cv2.BoundingRect(mask);
        if (hidden.Width > 0 && hidden.Height > 0)
        {
            // A little shading across the hand so it is not a flat cut-out.
            using var shade = new Mat(frame.Size(), MatType.CV_8UC1, Scalar.All(0));
            layout.Draw(shade, layout.ShadeCentre, layout.ShadeRadius, Scalar.All(HandLayout.ShadeLevel));
            using var shadeInBox = new Mat(shade, hidden);
            using var skin = new Mat();
            Cv2.CvtColor(shadeInBox, skin, ColorConversionCodes.GRAY2BGR);
            // The skin tone as a picture: OpenCV adds a scalar to a colour picture a hundred times slower.
            using (var tone = new Mat(skin.Size(), skin.Type(), HandLayout.Skin))
            {
                Cv2.Add(skin, tone, skin);
            }
            using var maskInBox = new Mat(mask, hidden);
            using var covered = new Mat(frame, hidden);
            skin.CopyTo(covered, maskInBox);
        }
        return mask;
    }

    // A whole 8-bit frame is blurred with weights in 256ths that sum to one exactly, which is slow for wide kernels.
    // The separable filter rounds weights to 256ths too and is fast, but rounds each on its own, so their sum and
    // the picture drift a little. Given the whole-frame weights it computes the same sums and rounds them alike.
    // They are read off the whole-frame blur of a point: 255 times a weight below a half, in 256ths, rounds back
    // to the weight itself.
    static Mat WholeFrameKernel(int side, double sigma)
    {
        var centre = side + 1;
        using var point = new Mat(1, 2 * centre + 1, MatType.CV_8UC1, Scalar.All(0));
        point.Set(0, centre, (byte)255);
        using var response = new Mat();
        Cv2.GaussianBlur(point, response, new Size(side, 1), sigma, sigma);
        using var weights = new Mat(response, new Rect(centre - side / 2, 0, side, 1));
        var kernel = new Mat();
        weights.ConvertTo(kernel, MatType.CV_32FC1, 1 / 256.0);
        return kernel;
    }
}
