namespace Tintaria.Host.Painting;

/// <summary>
/// A page's printed lines: which pixels are ink, and the barrier a fill stops at — the ink grown by
/// <see cref="GapRadius"/> pixels, so that a gap of up to twice that in a line is closed and a fill does not run
/// through it into the rest of the page.
/// </summary>
public sealed class LineArt
{
    /// <summary>Closes gaps of up to 4 pixels: printers, scanners and small hands leave gaps that wide.</summary>
    public const int DefaultGapRadius = 2;

    readonly uint[] page;

    /// <summary>Reads the lines from the page's straight-alpha RGBA pixels (rows top to bottom).</summary>
    public LineArt(int width, int height, ReadOnlySpan<byte> rgba, int gapRadius = DefaultGapRadius)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}×{height} page needs {width * height * 4} bytes of RGBA, got {rgba.Length}.");
        }
        Width = width;
        Height = height;
        GapRadius = gapRadius;
        page = new uint[width * height];
        Ink = new bool[width * height];
        for (var i = 0; i < page.Length; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2], a = rgba[i * 4 + 3];
            // Transparent parts of a page are paper.
            r = 255 - (255 - r) * a / 255;
            g = 255 - (255 - g) * a / 255;
            b = 255 - (255 - b) * a / 255;
            page[i] = PaintLayer.Pack((byte)r, (byte)g, (byte)b);
            Ink[i] = (r * 299 + g * 587 + b * 114) / 1000 < 150;
        }
        Barrier = Grow(Ink, width, height, gapRadius);
    }

    public int Width { get; }

    public int Height { get; }

    public int GapRadius { get; }

    /// <summary>Printed pixels.</summary>
    public bool[] Ink { get; }

    /// <summary>Printed pixels and every pixel within <see cref="GapRadius"/> of one (a square neighbourhood).</summary>
    public bool[] Barrier { get; }

    /// <summary>The page as shown: the paint under the printed lines (each channel multiplied), as RGBA bytes.</summary>
    public void Composite(PaintLayer paint, int x0, int y0, int x1, int y1, Span<byte> into, int intoStride)
    {
        for (var y = y0; y < y1; y++)
        {
            var row = y * Width;
            var o = (y - y0) * intoStride;
            for (var x = x0; x < x1; x++, o += 4)
            {
                var p = paint.Pixels[row + x];
                var l = page[row + x];
                into[o] = (byte)((p & 0xFF) * (l & 0xFF) / 255);
                into[o + 1] = (byte)((p >> 8 & 0xFF) * (l >> 8 & 0xFF) / 255);
                into[o + 2] = (byte)((p >> 16 & 0xFF) * (l >> 16 & 0xFF) / 255);
                into[o + 3] = 255;
            }
        }
    }

    /// <summary>The whole composite page as RGBA bytes.</summary>
    public byte[] Composite(PaintLayer paint)
    {
        var bytes = new byte[Width * Height * 4];
        Composite(paint, 0, 0, Width, Height, bytes, Width * 4);
        return bytes;
    }

    /// <summary>A square dilation, one axis then the other, each by a running count over the window.</summary>
    static bool[] Grow(bool[] mask, int width, int height, int radius)
    {
        if (radius <= 0)
        {
            return (bool[])mask.Clone();
        }
        var across = new bool[mask.Length];
        for (var y = 0; y < height; y++)
        {
            Dilate(mask, across, y * width, 1, width, radius);
        }
        var result = new bool[mask.Length];
        for (var x = 0; x < width; x++)
        {
            Dilate(across, result, x, width, height, radius);
        }
        return result;
    }

    static void Dilate(bool[] from, bool[] into, int start, int step, int count, int radius)
    {
        var inWindow = 0;
        for (var i = 0; i < Math.Min(radius, count); i++)
        {
            inWindow += from[start + i * step] ? 1 : 0;
        }
        for (var i = 0; i < count; i++)
        {
            var enter = i + radius;
            if (enter < count && from[start + enter * step])
            {
                inWindow++;
            }
            var leave = i - radius - 1;
            if (leave >= 0 && from[start + leave * step])
            {
                inWindow--;
            }
            into[start + i * step] = inWindow > 0;
        }
    }
}
