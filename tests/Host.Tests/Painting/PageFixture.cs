using Tintaria.Host.Painting;

namespace Tintaria.Host.Tests.Painting;

/// <summary>Small line-art pages drawn in code: white paper with black rectangles' outlines, optionally broken by a gap.</summary>
static class PageFixture
{
    public const int Width = 200;
    public const int Height = 120;

    /// <summary>Two boxes side by side, outlines <paramref name="thickness"/> px; the shared wall has a gap of
    /// <paramref name="gap"/> px at its middle (0: none).</summary>
    public static LineArt TwoBoxes(int gap, int thickness = 3)
    {
        var rgba = new byte[Width * Height * 4];
        Array.Fill(rgba, (byte)255);
        Outline(rgba, 20, 20, 100, 100, thickness);
        Outline(rgba, 100 - thickness, 20, 180, 100, thickness);
        if (gap > 0)
        {
            // Open the shared wall.
            for (var y = 60 - gap / 2; y < 60 - gap / 2 + gap; y++)
            {
                for (var x = 100 - thickness; x < 100; x++)
                {
                    Set(rgba, x, y, 255);
                }
            }
        }
        return new LineArt(Width, Height, rgba);
    }

    static void Outline(byte[] rgba, int x0, int y0, int x1, int y1, int t)
    {
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (x < x0 + t || x >= x1 - t || y < y0 + t || y >= y1 - t)
                {
                    Set(rgba, x, y, 0);
                }
            }
        }
    }

    static void Set(byte[] rgba, int x, int y, byte v)
    {
        var i = (y * Width + x) * 4;
        rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
        rgba[i + 3] = 255;
    }

    public static int Count(PaintLayer layer, uint colour) => layer.Pixels.Count(p => p == colour);

    public static uint At(PaintLayer layer, int x, int y) => layer.Pixels[y * layer.Width + x];
}
