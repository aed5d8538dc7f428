using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>
/// Finds, for every region of a drawing, the point of its visible part (not under a later region) that lies farthest
/// from any printed line: outlines, detail lines and solid marks. A colour read there is the child's colour, not ink.
/// </summary>
public static class RegionSampler
{
    /// <summary>The masks are worked at half the page resolution: ample for finding a point, four times cheaper.</summary>
    const float Scale = 0.5f;

    public static IReadOnlyList<RegionSample> Samples(DrawingArt art, SKSizeI regionSize, float outlineWidth)
    {
        var width = (int)MathF.Ceiling(regionSize.Width * Scale);
        var height = (int)MathF.Ceiling(regionSize.Height * Scale);
        var matrix = DrawingArt.ToRect(new SKRect(0, 0, regionSize.Width, regionSize.Height)).PostConcat(SKMatrix.CreateScale(Scale, Scale));
        var samples = new List<RegionSample>(art.Regions.Count);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        for (var index = 0; index < art.Regions.Count; index++)
        {
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.SetMatrix(matrix);
                DrawMask(canvas, art, index, outlineWidth);
            }
            var (x, y, distance) = Farthest(bitmap);
            var region = art.Regions[index];
            samples.Add(new RegionSample(region.Name, (x + 0.5f) / width, (y + 0.5f) / height, distance / Scale));
        }
        return samples;
    }

    static void DrawMask(SKCanvas canvas, DrawingArt art, int index, float outlineWidth)
    {
        // Widths are in page pixels, the canvas in region units: divide by the matrix's scale.
        var unit = canvas.TotalMatrix.ScaleX / Scale;
        using var inside = new SKPaint { Color = SKColors.White, IsAntialias = false };
        using var erase = new SKPaint { Color = SKColors.Transparent, BlendMode = SKBlendMode.Src, IsAntialias = false };
        canvas.DrawPath(art.Regions[index].Path, inside);
        for (var i = index + 1; i < art.Regions.Count; i++)
        {
            canvas.DrawPath(art.Regions[i].Path, erase);
        }
        erase.Style = SKPaintStyle.Stroke;
        erase.StrokeWidth = outlineWidth / unit;
        for (var i = index; i < art.Regions.Count; i++)
        {
            canvas.DrawPath(art.Regions[i].Path, erase);
        }
        foreach (var detail in art.Details)
        {
            erase.Style = detail.Fill ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Stroke;
            erase.StrokeWidth = outlineWidth * (detail.Fill ? 1 : detail.Width) / unit;
            canvas.DrawPath(detail.Path, erase);
        }
    }

    /// <summary>The inside pixel farthest from the outside (two-pass chamfer distance), first in scan order on ties.</summary>
    static (int X, int Y, float Distance) Farthest(SKBitmap mask)
    {
        int w = mask.Width, h = mask.Height;
        var pixels = mask.GetPixelSpan();
        var rowBytes = mask.RowBytes;
        var d = new float[w * h];
        const float far = 1e9f, diagonal = 1.41421356f;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                if (pixels[y * rowBytes + x] < 128)
                {
                    d[i] = 0;
                    continue;
                }
                var best = x == 0 || y == 0 || x == w - 1 || y == h - 1 ? 1 : far;
                if (x > 0) best = Math.Min(best, d[i - 1] + 1);
                if (y > 0)
                {
                    best = Math.Min(best, d[i - w] + 1);
                    if (x > 0) best = Math.Min(best, d[i - w - 1] + diagonal);
                    if (x < w - 1) best = Math.Min(best, d[i - w + 1] + diagonal);
                }
                d[i] = best;
            }
        }
        var result = (X: 0, Y: 0, Distance: 0f);
        for (var y = h - 1; y >= 0; y--)
        {
            for (var x = w - 1; x >= 0; x--)
            {
                var i = y * w + x;
                if (d[i] == 0) continue;
                var best = d[i];
                if (x < w - 1) best = Math.Min(best, d[i + 1] + 1);
                if (y < h - 1)
                {
                    best = Math.Min(best, d[i + w] + 1);
                    if (x < w - 1) best = Math.Min(best, d[i + w + 1] + diagonal);
                    if (x > 0) best = Math.Min(best, d[i + w - 1] + diagonal);
                }
                d[i] = best;
            }
        }
        for (var i = 0; i < d.Length; i++)
        {
            if (d[i] > result.Distance)
            {
                result = (i % w, i / w, d[i]);
            }
        }
        return result;
    }
}
