using OpenCvSharp;

namespace Tintaria.Tracker.Quality;

/// <summary>
/// The printed drawing region of a page, flattened as <see cref="CaptureCheck"/> flattens the camera's picture of it:
/// where the print's ink lines lie and how dark each is against the paper, sharp and as a camera out of focus by
/// degrees would see it (thin lines pale more than thick ones). Whatever the child coloured, the lines stay dark on
/// the page, so a camera picture whose lines have faded towards the paper's white has a shine over them.
/// </summary>
public sealed class CaptureReference
{
    /// <summary>Pixels darker than this share of the print's paper are ink.</summary>
    const double InkBelow = 0.6;

    /// <summary>The blurs (Gaussian sigma, in flattened pixels) the lines' darkness is known at.</summary>
    static readonly double[] Blurs = [0, 0.6, 0.9, 1.3, 1.8, 2.5];

    CaptureReference(int[] inkPixels, int[] cellStarts, float[][] inkDepth)
    {
        InkPixels = inkPixels;
        CellStarts = cellStarts;
        InkDepth = inkDepth;
    }

    /// <summary>The ink pixels of the flattened region (row-major indices), cell by cell of <see cref="InkFading"/>'s grid.</summary>
    internal int[] InkPixels { get; }

    /// <summary>Where each cell's ink pixels start in <see cref="InkPixels"/> (one more entry: the end of the last).</summary>
    internal int[] CellStarts { get; }

    /// <summary>
    /// For each blur, for each ink pixel, how far its neighbourhood's darkest pixel darkens the paper there (1 - ink /
    /// paper), as <see cref="InkFading"/> reads the camera's picture; the first is the sharp print.
    /// </summary>
    internal float[][] InkDepth { get; }

    /// <summary>How many pixels of the flattened region are ink.</summary>
    public int InkCount => InkPixels.Length;

    /// <summary>The region (shares of the page, from its top-left) of <paramref name="page"/> (BGR or grey), flattened.</summary>
    public static CaptureReference FromPage(Mat page, double x, double y, double width, double height)
    {
        using var grey = new Mat();
        if (page.Channels() == 1)
        {
            page.CopyTo(grey);
        }
        else
        {
            Cv2.CvtColor(page, grey, page.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        }
        Point2f[] pageCorners = [new(0, 0), new(page.Width, 0), new(page.Width, page.Height), new(0, page.Height)];
        using var flat = CaptureCheck.Flatten(grey, CaptureCheck.RegionCorners(pageCorners, x, y, width, height));
        var levels = CaptureCheck.Pixels(flat);
        var paper = Math.Max(1, CaptureCheck.Percentile(levels, 0.9));
        var pixels = Enumerable.Range(0, levels.Length).Where(i => levels[i] < InkBelow * paper).OrderBy(InkFading.CellOf).ToArray();
        var cellStarts = new int[InkFading.Grid * InkFading.Grid + 1];
        foreach (var p in pixels)
        {
            cellStarts[InkFading.CellOf(p) + 1]++;
        }
        for (var c = 1; c < cellStarts.Length; c++)
        {
            cellStarts[c] += cellStarts[c - 1];
        }
        var depths = new float[Blurs.Length][];
        using var blurred = new Mat();
        for (var b = 0; b < Blurs.Length; b++)
        {
            if (Blurs[b] > 0)
            {
                Cv2.GaussianBlur(flat, blurred, new Size(0, 0), Blurs[b]);
            }
            else
            {
                flat.CopyTo(blurred);
            }
            var (dark, light) = InkFading.DarkestAndPaper(blurred);
            depths[b] = [.. pixels.Select(p => (float)Math.Max(0.05, 1 - dark[p] / Math.Max(1.0, light[p])))];
        }
        return new CaptureReference(pixels, cellStarts, depths);
    }
}
