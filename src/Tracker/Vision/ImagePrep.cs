using OpenCvSharp;

namespace Tintaria.Tracker.Vision;

/// <summary>Shared image preparation steps.</summary>
public static class ImagePrep
{
    /// <summary>Grey version of a BGR (or already grey) image.</summary>
    public static Mat Gray(Mat image)
    {
        var gray = new Mat();
        if (image.Channels() == 1)
        {
            image.CopyTo(gray);
        }
        else
        {
            Cv2.CvtColor(image, gray, image.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        }
        return gray;
    }

    /// <summary>The image scaled (area filter) so its longer side is at most <paramref name="longSide"/>; the factor used.</summary>
    public static (Mat Image, double Scale) Fit(Mat image, int longSide)
    {
        var side = Math.Max(image.Width, image.Height);
        if (side <= longSide)
        {
            return (image.Clone(), 1);
        }
        var scale = (double)longSide / side;
        var result = new Mat();
        Cv2.Resize(image, result, new Size(Math.Round(image.Width * scale), Math.Round(image.Height * scale)), 0, 0, InterpolationFlags.Area);
        return (result, (double)result.Width / image.Width);
    }

    /// <summary>
    /// Brings a grey image that is too bright or too dark to a usable contrast, in place: contrast-limited
    /// histogram equalisation over tiles, so a page under a bright lamp or in dim light shows its detail as a
    /// well-exposed one does, without lifting the noise of flat areas much.
    /// </summary>
    public static void Equalise(Mat gray)
    {
        using var clahe = Cv2.CreateCLAHE(2.0, new Size(8, 8));
        clahe.Apply(gray, gray);
    }

    /// <summary>
    /// Light normalisation: subtracts the local mean (box filter, cheap at any size) to remove shading and tint,
    /// then scales to a fixed overall contrast to remove exposure. Output is CV_8U centred at 128.
    /// </summary>
    public static Mat Normalise(Mat gray, int window = 15)
    {
        using var mean = new Mat();
        Cv2.Blur(gray, mean, new Size(window, window), null, BorderTypes.Reflect101);
        using var detail = new Mat();
        Cv2.Subtract(gray, mean, detail, null, MatType.CV_16SC1.Value);
        Cv2.MeanStdDev(detail, out _, out var std);
        var gain = 40 / Math.Max(2, std.Val0);
        var result = new Mat();
        detail.ConvertTo(result, MatType.CV_8UC1, gain, 128);
        // A little smoothing on both sides makes a sharp reference and a blurred camera view comparable.
        Cv2.GaussianBlur(result, result, new Size(5, 5), 1.2);
        return result;
    }

    /// <summary>Normalised correlation (-1 to 1) of two single-channel images of one size.</summary>
    public static double Correlation(Mat a, Mat b)
    {
        using var fa = new Mat();
        using var fb = new Mat();
        a.ConvertTo(fa, MatType.CV_32F);
        b.ConvertTo(fb, MatType.CV_32F);
        using var result = new Mat();
        Cv2.MatchTemplate(fa, fb, result, TemplateMatchModes.CCoeffNormed);
        return result.At<float>(0, 0);
    }
}
