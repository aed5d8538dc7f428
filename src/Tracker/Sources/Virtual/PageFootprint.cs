using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>
/// Where a page picture warped into the frame lands: the box its bilinear weight can reach, and for each band of
/// rows the run of pixels that all sample the picture with full weight. There the page hides whatever lies under
/// it, so nothing under it needs rendering and the page is copied rather than blended.
/// </summary>
public sealed class PageFootprint
{
    /// <summary>Height of the row bands that share one covered run.</summary>
    public const int BandRows = 16;

    readonly (int From, int To)[] covered;

    PageFootprint(Rect box, (int From, int To)[] covered)
    {
        Box = box;
        this.covered = covered;
    }

    /// <summary>The frame pixels the page's weight can reach; outside it the frame is untouched.</summary>
    public Rect Box { get; }

    /// <summary>The footprint of <paramref name="picture"/> warped by <paramref name="toImage"/>; null when it misses the frame.</summary>
    public static PageFootprint? Of(Homography toImage, Size picture, Size frame)
    {
        var bands = (frame.Height + BandRows - 1) / BandRows;
        var covered = new (int From, int To)[bands];
        // Bilinear sampling gives weight up to half a picture pixel beyond the picture's edge: grown by a pixel,
        // projected and rounded outwards with a pixel to spare, the box holds all of it.
        var grown = Corners(-1.5f, picture.Width + 0.5f, picture.Height + 0.5f);
        var side = Math.Sign(toImage.W(new Point2f(picture.Width / 2f, picture.Height / 2f)));
        if (grown.Any(p => Math.Sign(toImage.W(p)) != side))
        {
            // The grown picture reaches the horizon: no bounds to trust, so the whole frame and no cover.
            return new PageFootprint(new Rect(0, 0, frame.Width, frame.Height), covered);
        }
        var reach = toImage.Apply(grown);
        var left = Math.Max(0, (int)Math.Floor(reach.Min(p => p.X)) - 1);
        var top = Math.Max(0, (int)Math.Floor(reach.Min(p => p.Y)) - 1);
        var right = Math.Min(frame.Width, (int)Math.Ceiling(reach.Max(p => p.X)) + 2);
        var bottom = Math.Min(frame.Height, (int)Math.Ceiling(reach.Max(p => p.Y)) + 2);
        if (right <= left || bottom <= top)
        {
            return null;
        }
        if (picture.Width > 3 && picture.Height > 3)
        {
            // A pixel mapping a picture pixel or more inside the edge has all four samples on the picture.
            var inner = toImage.Apply(Corners(1, picture.Width - 2, picture.Height - 2));
            for (var band = 0; band < bands; band++)
            {
                var (from, to) = (0, frame.Width);
                for (var y = band * BandRows; y < Math.Min(frame.Height, (band + 1) * BandRows); y++)
                {
                    var (a, b) = Span(inner, y);
                    (from, to) = (Math.Max(from, a), Math.Min(to, b));
                }
                covered[band] = from < to ? (from, to) : (0, 0);
            }
        }
        return new PageFootprint(new Rect(left, top, right - left, bottom - top), covered);
    }

    /// <summary>The parts of <paramref name="area"/> the page does not cover, as few rectangles as the bands allow.</summary>
    public List<Rect> Uncovered(Rect area)
    {
        var parts = new List<Rect>();
        Rect? open = null;
        for (var top = area.Y; top < area.Bottom;)
        {
            var band = top / BandRows;
            var bottom = Math.Min(area.Bottom, (band + 1) * BandRows);
            var from = Math.Max(area.X, covered[band].From);
            var to = Math.Min(area.Right, covered[band].To);
            if (from >= to)
            {
                // Uncovered bands in a row make one rectangle.
                open = open is { } o ? new Rect(o.X, o.Y, o.Width, bottom - o.Y) : new Rect(area.X, top, area.Width, bottom - top);
            }
            else
            {
                if (open is { } o)
                {
                    parts.Add(o);
                    open = null;
                }
                if (from > area.X)
                {
                    parts.Add(new Rect(area.X, top, from - area.X, bottom - top));
                }
                if (to < area.Right)
                {
                    parts.Add(new Rect(to, top, area.Right - to, bottom - top));
                }
            }
            top = bottom;
        }
        if (open is { } last)
        {
            parts.Add(last);
        }
        return parts;
    }

    /// <summary>
    /// Draws <paramref name="picture"/> (BGR) warped by <paramref name="toImage"/> over the frame with its bilinear
    /// coverage w as weight, as <see cref="Cv2.BlendLinear"/> of page and frame with weights w and 1 − w does, and
    /// marks the pixels of weight over a half in <paramref name="mask"/> (zero beforehand). Covered pixels take the
    /// page as it is, which is what the blend gives there, so the frame need not hold anything there. Returns the
    /// number of marked pixels.
    /// </summary>
    /// <param name="ones">CV_32FC1 of the picture's size, all ones: the weight's source.</param>
    public int Draw(Mat frame, Mat mask, Mat picture, Mat ones, Homography toImage)
    {
        using var warped = new Mat(Box.Size, MatType.CV_8UC3);
        WarpInto(picture, warped, toImage, new Rect(0, 0, Box.Width, Box.Height), BorderTypes.Constant, Box.Location);
        // The weight is needed only where the page does not cover the frame.
        using var weight = new Mat(Box.Size, MatType.CV_32FC1);
        foreach (var part in Uncovered(Box))
        {
            WarpInto(ones, weight, toImage, new Rect(part.X - Box.X, part.Y - Box.Y, part.Width, part.Height), BorderTypes.Constant, Box.Location);
        }
        return Compose(frame, mask, warped, weight);
    }

    /// <summary>
    /// Warps <paramref name="source"/> by <paramref name="toFrame"/> into <paramref name="part"/> of
    /// <paramref name="target"/>, whose pixel (0, 0) is frame pixel <paramref name="origin"/>: the same pixels a
    /// warp of the whole frame gives there.
    /// </summary>
    public static void WarpInto(Mat source, Mat target, Homography toFrame, Rect part, BorderTypes border, Point origin = default)
    {
        using var shifted = new Homography([1, 0, -(origin.X + part.X), 0, 1, -(origin.Y + part.Y), 0, 0, 1]).Multiply(toFrame).ToMat();
        using var view = new Mat(target, part);
        Cv2.WarpPerspective(source, view, shifted, part.Size, InterpolationFlags.Linear, border, Scalar.All(0));
    }

    unsafe int Compose(Mat frame, Mat mask, Mat warped, Mat weight)
    {
        var marked = 0;
        for (var y = 0; y < Box.Height; y++)
        {
            var row = Box.Y + y;
            var (from, to) = covered[row / BandRows];
            from = Math.Clamp(from - Box.X, 0, Box.Width);
            to = Math.Clamp(to - Box.X, from, Box.Width);
            var f = (byte*)frame.Ptr(row) + 3 * Box.X;
            var m = (byte*)mask.Ptr(row) + Box.X;
            var p = (byte*)warped.Ptr(y);
            var w = (float*)weight.Ptr(y);
            marked += Blend(f, m, p, w, 0, from);
            Buffer.MemoryCopy(p + 3 * from, f + 3 * from, 3 * (to - from), 3 * (to - from));
            new Span<byte>(m + from, to - from).Fill(255);
            marked += to - from;
            marked += Blend(f, m, p, w, to, Box.Width);
        }
        return marked;
    }

    static unsafe int Blend(byte* frame, byte* mask, byte* page, float* weight, int from, int to)
    {
        var marked = 0;
        for (var x = from; x < to; x++)
        {
            var a = weight[x];
            if (a == 0)
            {
                continue;
            }
            var b = 1f - a;
            var sum = a + b + 1e-5f;
            for (var c = 3 * x; c < 3 * x + 3; c++)
            {
                frame[c] = (byte)Math.Clamp(MathF.Round((page[c] * a + frame[c] * b) / sum), 0, 255);
            }
            if (a > 0.5f)
            {
                mask[x] = 255;
                marked++;
            }
        }
        return marked;
    }

    static Point2f[] Corners(float near, float farX, float farY) => [new(near, near), new(farX, near), new(farX, farY), new(near, farY)];

    // The pixel columns whose centres lie inside the convex quad on row y; empty when the row misses it.
    static (int From, int To) Span(Point2f[] quad, int y)
    {
        double low = double.MaxValue, high = double.MinValue;
        for (var i = 0; i < 4; i++)
        {
            Point2f p = quad[i], q = quad[(i + 1) % 4];
            if (p.Y == q.Y || (p.Y - y) * (q.Y - y) > 0)
            {
                continue;
            }
            var x = p.X + (y - p.Y) * (double)(q.X - p.X) / (q.Y - p.Y);
            (low, high) = (Math.Min(low, x), Math.Max(high, x));
        }
        return low > high ? (0, 0) : ((int)Math.Ceiling(low), (int)Math.Floor(high) + 1);
    }
}
