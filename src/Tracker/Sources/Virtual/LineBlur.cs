using OpenCvSharp;

namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>
/// Motion blur along a line: its antialiased line kernel, and a filter for it that gives what
/// <see cref="Cv2.Filter2D"/> gives with its default anchor and border, but never through the DFT that OpenCV
/// switches to for large kernels: on one thread that costs some 30 times the direct filter of an 11 × 11 line.
/// The kernel is cut into tiles small enough for the direct filter, each applied to a shifted view of the
/// picture padded once, and their sums are added.
/// </summary>
public static class LineBlur
{
    /// <summary>The longest blur streak drawn, pixels.</summary>
    public const double LongestStreak = 31;

    /// <summary>OpenCV filters 8-bit pictures into 8- or 16-bit ones directly below this kernel area, by DFT from it on.</summary>
    public const int DirectArea = 130;

    // Tiles are summed in 16-bit fixed point with this many units per grey level: a tile's rounding costs at
    // most 1/128 of a level, so only values within a few hundredths of a rounding tie can come out a level off.
    const double Units = 64;

    /// <summary>
    /// The normalised kernel of a streak along (<paramref name="dx"/>, <paramref name="dy"/>) pixels, at most
    /// <see cref="LongestStreak"/> long; null when the streak is too short to show.
    /// </summary>
    public static Mat? Kernel(double dx, double dy)
    {
        var length = Math.Sqrt(dx * dx + dy * dy);
        if (!(length >= 1.2))
        {
            return null;
        }
        var ux = dx / length;
        var uy = dy / length;
        length = Math.Min(length, LongestStreak);
        var side = (int)Math.Ceiling(length) | 1;
        var kernel = new Mat(side, side, MatType.CV_32FC1, Scalar.All(0));
        var c = side / 2.0;
        kernel.Line(new Point((int)Math.Round(c - ux * length / 2 - 0.5), (int)Math.Round(c - uy * length / 2 - 0.5)),
            new Point((int)Math.Round(c + ux * length / 2 - 0.5), (int)Math.Round(c + uy * length / 2 - 0.5)), Scalar.All(1), 1, LineTypes.AntiAlias);
        var sum = Cv2.Sum(kernel).Val0;
        if (sum <= 0)
        {
            kernel.Dispose();
            return null;
        }
        kernel.ConvertTo(kernel, MatType.CV_32FC1, 1 / sum);
        return kernel;
    }

    /// <summary>Filters <paramref name="source"/> into <paramref name="destination"/> (may be the same Mat).</summary>
    /// <param name="kernel">CV_32FC1 with odd sides and no negative weights, anchored at its centre.</param>
    public static void Apply(Mat source, Mat destination, Mat kernel)
    {
        if (kernel.Rows * kernel.Cols < DirectArea)
        {
            Cv2.Filter2D(source, destination, -1, kernel);
            return;
        }
        var anchor = new Point(kernel.Cols / 2, kernel.Rows / 2);
        var tiles = Tiles(kernel);
        if (tiles.Count == 0)
        {
            source.CopyTo(destination);
            return;
        }
        if (tiles.Count == 1 && tiles[0].Contains(anchor))
        {
            // The taps fit one direct filter: cropping off the zeros keeps the same sums in the same order.
            using var part = new Mat(kernel, tiles[0]);
            Cv2.Filter2D(source, destination, -1, part, new Point(anchor.X - tiles[0].X, anchor.Y - tiles[0].Y));
            return;
        }
        // Padded so that kernel tap (x, y) of picture pixel (i, j) is pixel (i + x, j + y) of the padding.
        using var padded = new Mat();
        Cv2.CopyMakeBorder(source, padded, anchor.Y, kernel.Rows - 1 - anchor.Y, anchor.X, kernel.Cols - 1 - anchor.X, BorderTypes.Reflect101);
        var size = source.Size();
        using var sum = new Mat();
        using var partial = new Mat();
        using var weights = new Mat();
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            using (var part = new Mat(kernel, tile))
            {
                part.ConvertTo(weights, MatType.CV_32FC1, Units);
            }
            // Anchored at its first tap, the filter reads the padding right and below the view, which the
            // view's parent holds, so no border is made up inside the padding.
            using var view = new Mat(padded, new Rect(tile.X, tile.Y, size.Width, size.Height));
            Cv2.Filter2D(view, i == 0 ? sum : partial, MatType.CV_16S, weights, new Point(0, 0), 0, BorderTypes.Reflect101);
            if (i > 0)
            {
                Cv2.Add(sum, partial, sum);
            }
        }
        sum.ConvertTo(destination, source.Type(), 1 / Units);
    }

    /// <summary>
    /// Covers the kernel's non-zero taps with rectangles each under <see cref="DirectArea"/>: strips across the
    /// line's main direction, each as long as its taps' extent across the strip allows.
    /// </summary>
    public static List<Rect> Tiles(Mat kernel)
    {
        int rows = kernel.Rows, cols = kernel.Cols;
        kernel.GetArray(out float[] weights);
        bool NonZero(int x, int y) => weights[y * cols + x] != 0;
        int minX = cols, maxX = -1, minY = rows, maxY = -1;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                if (NonZero(x, y))
                {
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            }
        }
        var tiles = new List<Rect>();
        if (maxX < 0)
        {
            return tiles;
        }
        var box = new Rect(minX, minY, maxX - minX + 1, maxY - minY + 1);
        if (box.Width * box.Height < DirectArea)
        {
            tiles.Add(box);
            return tiles;
        }
        // Lines along x are cut into column strips, lines along y into row strips.
        var alongX = box.Width >= box.Height;
        int mainFrom = alongX ? minX : minY, mainTo = alongX ? maxX : maxY;
        int crossFrom = alongX ? minY : minX, crossTo = alongX ? maxY : maxX;
        bool Tap(int main, int cross) => alongX ? NonZero(main, cross) : NonZero(cross, main);
        (int Lo, int Hi) Extent(int main)
        {
            int lo = int.MaxValue, hi = int.MinValue;
            for (var c = crossFrom; c <= crossTo; c++)
            {
                if (Tap(main, c))
                {
                    (lo, hi) = (Math.Min(lo, c), Math.Max(hi, c));
                }
            }
            return (lo, hi);
        }
        var start = mainFrom;
        while (start <= mainTo)
        {
            var (lo, hi) = Extent(start);
            if (lo > hi)
            {
                start++;
                continue;
            }
            var end = start;
            while (end + 1 <= mainTo)
            {
                var (nextLo, nextHi) = Extent(end + 1);
                int newLo = Math.Min(lo, nextLo), newHi = Math.Max(hi, nextHi);
                if ((end + 2 - start) * (newHi - newLo + 1) >= DirectArea)
                {
                    break;
                }
                (end, lo, hi) = (end + 1, newLo, newHi);
            }
            tiles.Add(alongX ? new Rect(start, lo, end - start + 1, hi - lo + 1) : new Rect(lo, start, hi - lo + 1, end - start + 1));
            start = end + 1;
        }
        return tiles;
    }
}
