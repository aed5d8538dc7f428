using OpenCvSharp;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// The printed strokes of a page, whatever a child coloured between them and whatever the light: ink is dark
/// and colourless, while crayon and felt-tip of any colour reflect at least one primary strongly. Each pixel's
/// brightest channel plus its chroma is divided by the brightest such value nearby (a local threshold that
/// follows the light, the exposure and the fill of the region the pixel lies in), so ink comes out black and
/// paper and colour of any kind white. Colour over a line does not lift it: crayon darkens a black line, never
/// lightens it.
/// </summary>
public static class InkMap
{
    /// <summary>
    /// Side of the neighbourhood (pixels) that sets the local white, for an image whose longer side is 900
    /// pixels: wider than a line smeared by motion or seen close, which would otherwise be its own white.
    /// </summary>
    public const int WindowPer900 = 25;

    /// <summary>The window for an image with a longer side of <paramref name="longSide"/> pixels (at least 5).</summary>
    public static int WindowFor(int longSide) => Math.Max(5, (int)Math.Round(WindowPer900 * longSide / 900.0));

    // The local white is found on a picture this many times smaller, which costs a fraction and is as good:
    // it only has to follow the light and the fills, not the lines.
    const int WhiteShrink = 4;

    // Below this brightness the local white is taken as this, so a black corner of a frame is not stretched into noise.
    const double DarkestWhite = 14;

    /// <summary>The ink map (CV_8U, ink dark) of a BGR, BGRA or grey image, the local white taken over <paramref name="window"/> pixels (by default <see cref="WindowFor"/> the image).</summary>
    public static Mat Compute(Mat image, int? window = null)
    {
        var side = window ?? WindowFor(Math.Max(image.Width, image.Height));
        using var lit = Lightness(image);
        Cv2.GaussianBlur(lit, lit, new Size(3, 3), 0.8);
        using var white = new Mat();
        using (var small = new Mat())
        {
            Cv2.Resize(lit, small, new Size(Math.Max(1, lit.Width / WhiteShrink), Math.Max(1, lit.Height / WhiteShrink)), 0, 0, InterpolationFlags.Area);
            var reach = Math.Max(3, side / WhiteShrink) | 1;
            using (var kernel = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(reach, reach)))
            {
                Cv2.Dilate(small, small, kernel);
            }
            Cv2.Blur(small, small, new Size(reach, reach));
            Cv2.Resize(small, white, lit.Size(), 0, 0, InterpolationFlags.Linear);
        }
        Cv2.Max(white, DarkestWhite, white);
        // The ratio stays linear: a line smeared by motion or thinned by distance is only a little darker than
        // the paper, and still has to show.
        var map = new Mat();
        Cv2.Divide(lit, white, map, 255, MatType.CV_8UC1.Value);
        return map;
    }

    // Brightest channel plus the chroma (brightest minus darkest channel), saturated at 255. More chroma would
    // lift dark fills further, but also a line blurred into the colours beside it until it no longer shows.
    static Mat Lightness(Mat image)
    {
        var lit = new Mat();
        if (image.Channels() == 1)
        {
            image.CopyTo(lit);
            return lit;
        }
        var channels = Cv2.Split(image);
        try
        {
            using var brightest = new Mat();
            using var darkest = new Mat();
            Cv2.Max(channels[0], channels[1], brightest);
            Cv2.Max(brightest, channels[2], brightest);
            Cv2.Min(channels[0], channels[1], darkest);
            Cv2.Min(darkest, channels[2], darkest);
            using var chroma = new Mat();
            Cv2.Subtract(brightest, darkest, chroma);
            Cv2.Add(brightest, chroma, lit);
            return lit;
        }
        finally
        {
            foreach (var c in channels)
            {
                c.Dispose();
            }
        }
    }

    /// <summary>
    /// True for printed line art: the picture is almost all paper with some strokes, and its ink map is the
    /// picture itself (shading, flat colour or texture that the map leaves out make a painting or a photo, which
    /// the ink alone would not describe).
    /// </summary>
    /// <param name="gray">The picture in grey.</param>
    /// <param name="inkMap">Its ink map, same size.</param>
    public static bool IsLineArt(Mat gray, Mat inkMap)
    {
        using var paper = new Mat();
        Cv2.Threshold(inkMap, paper, PaperLevel, 255, ThresholdTypes.Binary);
        var strokes = 1 - Cv2.CountNonZero(paper) / ((double)inkMap.Rows * inkMap.Cols);
        if (strokes is < MinStrokeShare or > MaxStrokeShare)
        {
            return false;
        }
        return ImagePrep.Correlation(gray, inkMap) >= MinAgreement;
    }

    const int PaperLevel = 150;
    const double MinStrokeShare = 0.02;
    const double MaxStrokeShare = 0.14;
    const double MinAgreement = 0.8;
}
