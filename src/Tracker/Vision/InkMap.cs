using OpenCvSharp;

namespace Tintaria.Tracker.Vision;

/// <summary>
/// The printed strokes of a page, whatever a child coloured between them and whatever the light: ink is dark
/// and colourless, while crayon and felt-tip of any colour reflect at least one primary strongly. A pixel's
/// brightest channel plus part of its chroma is its lightness, taken against the brightest nearby (a local threshold
/// that follows the light's level and tint, the exposure and the fill of the region a pixel lies in), so ink
/// comes out black and paper and colour of any kind white. Colour over a line does not lift it: crayon darkens a black line, never lightens it.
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

    /// <summary>
    /// The ink map (CV_8U, ink dark) of a BGR, BGRA or grey image, the local white taken over
    /// <paramref name="window"/> pixels (by default <see cref="WindowFor"/> the image).
    /// </summary>
    /// <param name="balance">
    /// Each channel against its own local white, which takes out the light's tint (a warm lamp's strong
    /// chroma otherwise lifts every line that blur has mixed with the paper); off, the lightness is taken against
    /// one white. Finding pages wants the balance; following them does not: measured on frames smeared by motion,
    /// fits on the balanced map came out several pixels off where the plain one holds.
    /// </param>
    public static Mat Compute(Mat image, int? window = null, bool balance = true)
    {
        var side = window ?? WindowFor(Math.Max(image.Width, image.Height));
        using var smooth = new Mat();
        Cv2.GaussianBlur(image, smooth, new Size(3, 3), 0.8);
        var channels = Cv2.Split(smooth);
        try
        {
            // The ratios stay linear: a line smeared by motion or thinned by distance is only a little darker
            // than the paper, and still has to show.
            if (balance)
            {
                foreach (var channel in channels.Take(3))
                {
                    using var white = LocalWhite(channel, side);
                    Cv2.Divide(channel, white, channel, 255, MatType.CV_8UC1.Value);
                }
            }
            else if (channels.Length >= 3)
            {
                BalanceGlobally(channels);
            }
            var map = Lightness(channels);
            if (!balance)
            {
                using var white = LocalWhite(map, side);
                Cv2.Divide(map, white, map, 255, MatType.CV_8UC1.Value);
            }
            return map;
        }
        finally
        {
            foreach (var c in channels)
            {
                c.Dispose();
            }
        }
    }

    // How much smaller than the frame the picture is whose brightest spot gives the light's tint.
    const int TintShrink = 16;

    // The most a channel is lifted to take out the light's tint: beyond it the channel is too dark to trust.
    const double MostTintGain = 3;

    /// <summary>
    /// Takes out the light's tint with one gain per channel, set by the brightest spot of the picture seen at a
    /// coarse scale (paper, under any light): a warm or cool lamp gives the paper chroma, which saturates its
    /// lightness and leaves a line that blur has mixed with the paper too light to show. One gain for the whole
    /// picture keeps the lines where they are, which a local balance on smeared frames did not.
    /// </summary>
    static void BalanceGlobally(Mat[] channels)
    {
        var brightest = new double[3];
        using (var tiny = new Mat())
        {
            for (var c = 0; c < 3; c++)
            {
                Cv2.Resize(channels[c], tiny, new Size(Math.Max(1, channels[c].Width / TintShrink), Math.Max(1, channels[c].Height / TintShrink)), 0, 0, InterpolationFlags.Area);
                Cv2.MinMaxLoc(tiny, out _, out brightest[c]);
            }
        }
        var top = brightest.Max();
        for (var c = 0; c < 3; c++)
        {
            var gain = Math.Min(MostTintGain, top / Math.Max(brightest[c], 1));
            if (gain > 1.02)
            {
                channels[c].ConvertTo(channels[c], -1, gain);
            }
        }
    }

    // How much of the chroma (brightest minus darkest channel) is added to the brightest channel. A strong fill
    // already saturates with half of it, and a line softened by focus blur dims a fill by a fifth or less, which
    // the whole chroma lifts back over 255, so the line vanished across such fills; on bench frames the ink map
    // agreed clearly better with the page's own with a half (correlation 0.70 -> 0.77) in every light and size.
    // Less would leave dark fills darker than paper, as if inked.
    const double ChromaWeight = 0.5;

    // Brightest channel plus some of the chroma, saturated at 255.
    static Mat Lightness(Mat[] channels)
    {
        var map = new Mat();
        if (channels.Length == 1)
        {
            channels[0].CopyTo(map);
            return map;
        }
        using var darkest = new Mat();
        Cv2.Max(channels[0], channels[1], map);
        Cv2.Max(map, channels[2], map);
        Cv2.Min(channels[0], channels[1], darkest);
        Cv2.Min(darkest, channels[2], darkest);
        using var chroma = new Mat();
        Cv2.Subtract(map, darkest, chroma);
        Cv2.AddWeighted(map, 1, chroma, ChromaWeight, 0, map);
        return map;
    }

    // The brightest value within about `side` pixels, smoothed, and never below DarkestWhite.
    static Mat LocalWhite(Mat channel, int side)
    {
        var white = new Mat();
        using (var small = new Mat())
        {
            Cv2.Resize(channel, small, new Size(Math.Max(1, channel.Width / WhiteShrink), Math.Max(1, channel.Height / WhiteShrink)), 0, 0, InterpolationFlags.Area);
            var reach = Math.Max(3, side / WhiteShrink) | 1;
            using (var kernel = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(reach, reach)))
            {
                Cv2.Dilate(small, small, kernel);
            }
            Cv2.Blur(small, small, new Size(reach, reach));
            Cv2.Resize(small, white, channel.Size(), 0, 0, InterpolationFlags.Linear);
        }
        // Against a picture of the floor, not the number: OpenCV's max with a scalar takes about a millisecond
        // a frame here, a hundred times the same max against a picture.
        using (var floor = new Mat(white.Size(), white.Type(), Scalar.All(DarkestWhite)))
        {
            Cv2.Max(white, floor, white);
        }
        return white;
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
