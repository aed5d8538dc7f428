/*
 * Paints a finished layout into a byte buffer. Rasterize gets the image's sides and origin from
 * Extent, has Draw paint the runs on a temporary bitmap, and copies the result out as straight
 * alpha. The canvas is shifted by the origin, so Draw works in the layout's box coordinates.
 */
using System.Runtime.InteropServices;
using SkiaSharp;
using Tintaria.Engine;

namespace Tintaria.Text;

/// <summary>Draws a laid-out text into a <see cref="TextImage"/>: each run in its colour, underlines from the
/// font's own underline metrics.</summary>
public static class TextRasterizer
{
    /// <summary>Largest side of an image; most GPUs take textures up to this size.</summary>
    public const int MaxImageSide = 8192;

    public static TextImage Rasterize(TextLayout layout)
    {
        var (width, originX) = Extent(layout.Block.Width, layout.BoxWidth, layout.InkBounds.Left, layout.InkBounds.Right);
        var (height, originY) = Extent(layout.Block.Height, layout.BoxHeight, layout.InkBounds.Top, layout.InkBounds.Bottom);
        if (width > MaxImageSide || height > MaxImageSide)
        {
            Log.Warning($"The text image would be {width}x{height} pixels; it is cut to at most {MaxImageSide} a side.");
            (width, height) = (Math.Min(width, MaxImageSide), Math.Min(height, MaxImageSide));
        }

        // The sides are capped by now, which keeps the product within an int: 8192 x 8192 x 4 is
        // 268,435,456.
        var pixels = new byte[width * height * 4];
        // Skia draws only into premultiplied surfaces; the pixels are converted to straight alpha at the end.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(originX, originY);
            foreach (var line in layout.Lines)
            {
                foreach (var run in line.Runs)
                {
                    Draw(canvas, line, run);
                }
            }
        }
        using var pixmap = bitmap.PeekPixels();
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Skia writes through a raw address, so the array must not move until the copy is done;
        // the finally block releases it even on an exception.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            pixmap.ReadPixels(straight, handle.AddrOfPinnedObject(), width * 4);
        }
        finally
        {
            handle.Free();
        }
        return new TextImage(layout, width, height, originX, originY, pixels);
    }

    static void Draw(SKCanvas canvas, LayoutLine line, PlacedRun run)
    {
        var c = run.Style.Color;
        using var paint = new SKPaint { Color = new SKColor(c.R, c.G, c.B, c.A), IsAntialias = true };
        using var font = run.Face.CreateFont(run.Size);
        if (run.Glyphs.Length > 0)
        {
            using var builder = new SKTextBlobBuilder();
            builder.AddPositionedRun(run.Glyphs, font, run.Positions);
            using var blob = builder.Build();
            if (blob is not null)
            {
                // Glyph positions already include the run's own X, so only the line's X is added
                // here; the underline below has to add both.
                canvas.DrawText(blob, line.X, line.Baseline, paint);
            }
        }
        if (run.Style.Underline && run.Width > 0)
        {
            var metrics = font.Metrics;
            // A font without underline metrics gets them from the size: at 28 pixels, 2 thick and
            // 2.8 below the baseline. Thinner lines are raised to one pixel.
            var thickness = Math.Max(1f, metrics.UnderlineThickness ?? run.Size / 14);
            var offset = metrics.UnderlinePosition ?? run.Size / 10;
            var x = line.X + run.X;
            var y = line.Baseline + offset;
            canvas.DrawRect(SKRect.Create(x, y, run.Width, thickness), paint);
        }
    }

    // An image side: the box's where the block sets it, else the text's grown to take in the ink.
    static (int Size, int Origin) Extent(float blockSide, float boxSide, float inkStart, float inkEnd)
    {
        if (blockSide > 0)
        {
            // A fixed side ignores the ink, so glyphs reaching past it are cut off.
            return (Math.Max(1, (int)MathF.Ceiling(blockSide)), 0);
        }
        // Rounded up to keep the box on a whole pixel. Ink from -2.3 to 50 around a text 48 wide
        // gives origin 3 and size 53.
        var origin = inkEnd > inkStart && inkStart < 0 ? (int)MathF.Ceiling(-inkStart) : 0;
        var end = inkEnd > inkStart ? Math.Max(boxSide, inkEnd) : boxSide;
        return (Math.Max(1, (int)MathF.Ceiling(origin + end)), origin);
    }
}
