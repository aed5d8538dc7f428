/*
 * Gathers the pixels under a disc and takes the middle value of each channel on its own, so the
 * result can be a colour that no single pixel has.
 */
using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>Colour read off a picture: the per-channel median of the pixels in a disc, which shrugs off the paper
/// specks and stroke edges of a crayon fill.</summary>
public static class PixelStatistics
{
    public static SKColor Median(SKBitmap bitmap, float cx, float cy, float radius)
    {
        var reds = new List<byte>();
        var greens = new List<byte>();
        var blues = new List<byte>();
        var r = (int)MathF.Ceiling(radius);
        for (var y = (int)cy - r; y <= (int)cy + r; y++)
        {
            for (var x = (int)cx - r; x <= (int)cx + r; x++)
            {
                if (x < 0 || y < 0 || x >= bitmap.Width || y >= bitmap.Height)
                {
                    continue;
                }
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                // Tests pixel centres, with 0.5 of slack on the squared radius. Radius 1 around
                // (5.5, 5.5) takes the centre and its four direct neighbours, but not the
                // diagonals at squared distance 2.
                if (dx * dx + dy * dy > radius * radius + 0.5f)
                {
                    continue;
                }
                var pixel = bitmap.GetPixel(x, y);
                reds.Add(pixel.Red);
                greens.Add(pixel.Green);
                blues.Add(pixel.Blue);
            }
        }
        // A disc wholly off the bitmap collects nothing, so the nearest edge pixel is used, made
        // opaque like the normal result.
        if (reds.Count == 0)
        {
            var single = bitmap.GetPixel(Math.Clamp((int)cx, 0, bitmap.Width - 1), Math.Clamp((int)cy, 0, bitmap.Height - 1));
            return single.WithAlpha(255);
        }
        return new SKColor(Middle(reds), Middle(greens), Middle(blues));
    }

    static byte Middle(List<byte> values)
    {
        // Sorts the caller's list in place and needs at least one value. An even count takes the
        // upper middle: 10, 20, 30, 40 gives 30.
        values.Sort();
        return values[values.Count / 2];
    }
}
