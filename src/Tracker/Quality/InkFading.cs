using OpenCvSharp;

namespace Tintaria.Tracker.Quality;

/// <summary>
/// Glare over a drawing, told by its printed lines: a lamp mirrored in the paper adds light that washes the black
/// lines under it towards white, while even light, however bright, only scales them with the paper (and blown-out
/// paper stays as white as its clean spaces). Each ink pixel of the print is compared with the camera's picture: how
/// much of its darkness against the nearby paper (or colour) is left, against the print blurred as much as the picture
/// is. Where most lines of a patch have lost much of their darkness and turned whitish, a shine lies over them.
/// </summary>
public static class InkFading
{
    /// <summary>Cells per side of the grid the region is judged in.</summary>
    public const int Grid = 16;

    /// <summary>A cell whose lines keep less than this share of the darkness they keep elsewhere has faded.</summary>
    public const double FadedKept = 0.7;

    /// <summary>The lines' usual darkness is what the cells at this rank keep (from the least kept).</summary>
    const double TypicalShare = 0.8;

    /// <summary>Lines keeping less than this of their printed darkness even at their best are not told apart at all.</summary>
    const double MinTypicalKept = 0.25;

    /// <summary>Faded ink is washed towards white: its saturation stays below this (a hand or a dark crayon does not).</summary>
    public const double WashedSaturation = 0.3;

    /// <summary>A faded cell has at least this share of its ink washed.</summary>
    const double WashedCellShare = 0.9;

    /// <summary>Cells per side of the patches a shine is looked for in (a patch is over a third of the region across).</summary>
    const int Patch = 6;

    /// <summary>A patch with fewer faded cells than this shows no shine: a cell or two fade where a crayon smudged a line.</summary>
    const int MinFadedCells = 4;

    /// <summary>Fewer ink pixels than this say nothing about a cell.</summary>
    const int MinInkPerCell = 4;

    /// <summary>Side of the window the nearby paper level is taken in (the lightest pixel there).</summary>
    const int PaperWindow = 15;

    /// <summary>
    /// In the worst patch of <paramref name="flat"/> (the region as flattened, BGR; <paramref name="grey"/> the same in
    /// grey), the share of the cells with lines of the region's <paramref name="print"/> whose lines have faded and
    /// washed out; 0 where no patch has enough of them, or where no line keeps its darkness anywhere.
    /// </summary>
    public static double FadedShare(Mat flat, Mat grey, CaptureReference print)
    {
        var (cellKept, washed) = Cells(flat, grey, print);
        var judged = cellKept.Where(k => !double.IsNaN(k)).ToList();
        if (judged.Count == 0)
        {
            return 0;
        }
        // How dark the lines are where no shine lies: the better-kept cells (a glare rarely covers most of a drawing).
        var typical = Percentile(judged, TypicalShare);
        if (typical < MinTypicalKept)
        {
            return 0;
        }
        var inked = new int[Grid * Grid];
        var faded = new int[Grid * Grid];
        for (var c = 0; c < cellKept.Length; c++)
        {
            inked[c] = double.IsNaN(cellKept[c]) ? 0 : 1;
            faded[c] = inked[c] == 1 && cellKept[c] < FadedKept * typical && washed[c] >= WashedCellShare ? 1 : 0;
        }
        // The worst patch: the most faded share of the inked cells of any Patch x Patch block holding MinFadedCells.
        var worst = 0.0;
        for (var top = 0; top + Patch <= Grid; top++)
        {
            for (var left = 0; left + Patch <= Grid; left++)
            {
                var (ink, fade) = (Sum(inked, top, left), Sum(faded, top, left));
                if (fade >= MinFadedCells)
                {
                    worst = Math.Max(worst, fade / (double)ink);
                }
            }
        }
        return worst;
    }

    static int Sum(int[] cells, int top, int left)
    {
        var sum = 0;
        for (var y = top; y < top + Patch; y++)
        {
            for (var x = left; x < left + Patch; x++)
            {
                sum += cells[y * Grid + x];
            }
        }
        return sum;
    }

    // Per cell of the grid (row by row): the share of their printed darkness its lines keep (median; NaN without enough
    // ink), and the share of its ink pixels that look washed towards white.
    static (double[] Kept, double[] Washed) Cells(Mat flat, Mat grey, CaptureReference print)
    {
        var (dark, light) = DarkestAndPaper(grey);
        var colour = new byte[flat.Rows * flat.Cols * 3];
        System.Runtime.InteropServices.Marshal.Copy(flat.Data, colour, 0, colour.Length);
        var pixels = print.InkPixels;
        // How much darker than the paper nearby each line is in the picture, against the print as sharp as the picture.
        var seen = new double[pixels.Length];
        for (var i = 0; i < pixels.Length; i++)
        {
            var paperLevel = Math.Max(1.0, light[pixels[i]]);
            seen[i] = (paperLevel - dark[pixels[i]]) / paperLevel;
        }
        var kept = new double[pixels.Length];
        Kept(seen, AsSharp(seen, print, kept), kept);

        var cellKept = new double[Grid * Grid];
        var washed = new double[Grid * Grid];
        for (var c = 0; c < cellKept.Length; c++)
        {
            var (start, count) = (print.CellStarts[c], print.CellStarts[c + 1] - print.CellStarts[c]);
            if (count < MinInkPerCell)
            {
                cellKept[c] = double.NaN;
                continue;
            }
            var washedCount = 0;
            for (var i = start; i < start + count; i++)
            {
                washedCount += Saturation(colour, pixels[i]) < WashedSaturation ? 1 : 0;
            }
            washed[c] = washedCount / (double)count;
            cellKept[c] = Median(kept, start, count);
        }
        return (cellKept, washed);
    }

    /// <summary>The cell of the grid a flattened pixel (row-major index) lies in.</summary>
    internal static int CellOf(int pixel)
    {
        var cell = CaptureCheck.Side / Grid;
        return pixel / CaptureCheck.Side / cell * Grid + pixel % CaptureCheck.Side / cell;
    }

    /// <summary>Each pixel's darkest neighbour (the line, give or take a pixel of the tracker's fit) and the nearby paper level.</summary>
    internal static (byte[] Darkest, byte[] Paper) DarkestAndPaper(Mat grey)
    {
        using var darkest = new Mat();
        using var paper = new Mat();
        using (var near = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(3, 3)))
        {
            Cv2.Erode(grey, darkest, near);
        }
        using (var window = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(PaperWindow, PaperWindow)))
        {
            Cv2.Dilate(grey, paper, window);
        }
        return (CaptureCheck.Pixels(darkest), CaptureCheck.Pixels(paper));
    }

    // The print's line darkness at the blur that explains the picture best: the lines' median darkness as seen is
    // nearest to the print's (a picture out of focus pales every line, thin ones most; a shine pales only some).
    static float[] AsSharp(double[] seen, CaptureReference print, double[] scratch)
    {
        var best = print.InkDepth[0];
        var bestError = double.MaxValue;
        foreach (var depth in print.InkDepth)
        {
            Kept(seen, depth, scratch);
            var error = Math.Abs(Math.Log(Math.Max(1e-3, Median(scratch, 0, scratch.Length))));
            if (error < bestError)
            {
                (best, bestError) = (depth, error);
            }
        }
        return best;
    }

    static void Kept(double[] seen, float[] depth, double[] kept)
    {
        for (var i = 0; i < seen.Length; i++)
        {
            kept[i] = seen[i] / depth[i];
        }
    }

    // The middle value of values[start..start+count], found in place (the order there is lost).
    static double Median(double[] values, int start, int count)
    {
        var (low, high, wanted) = (start, start + count - 1, start + count / 2);
        while (low < high)
        {
            var pivot = values[(low + high) / 2];
            var (i, j) = (low, high);
            while (i <= j)
            {
                while (values[i] < pivot)
                {
                    i++;
                }
                while (values[j] > pivot)
                {
                    j--;
                }
                if (i <= j)
                {
                    (values[i], values[j]) = (values[j], values[i]);
                    (i, j) = (i + 1, j - 1);
                }
            }
            if (wanted <= j)
            {
                high = j;
            }
            else if (wanted >= i)
            {
                low = i;
            }
            else
            {
                break;
            }
        }
        return values[wanted];
    }

    static double Percentile(List<double> values, double share)
    {
        values.Sort();
        return values[(int)Math.Round(share * (values.Count - 1))];
    }

    static double Saturation(byte[] bgr, int pixel)
    {
        var (b, g, r) = (bgr[3 * pixel], bgr[3 * pixel + 1], bgr[3 * pixel + 2]);
        var max = Math.Max(b, Math.Max(g, r));
        return max == 0 ? 0 : (max - Math.Min(b, Math.Min(g, r))) / (double)max;
    }
}
