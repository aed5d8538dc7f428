using SkiaSharp;
using Tintaria.Text;

namespace Tintaria.Tools.Library.Art;

/// <summary>Draws labels (English or Gujarati) through the app's text engine, so Gujarati is shaped by HarfBuzz
/// exactly as the app shows it.</summary>
public static class TextPainter
{
    static readonly TextRenderer Renderer = new(cacheCapacity: 512);

    /// <summary>Draws <paramref name="text"/> centred on (<paramref name="centreX"/>, <paramref name="centreY"/>),
    /// shrunk to fit <paramref name="maxWidth"/>; with an outline colour, a rim of that colour is drawn round the
    /// letters first.</summary>
    public static void DrawCentred(SKCanvas canvas, string text, float size, SKColor colour, float centreX, float centreY,
        float maxWidth, SKColor? outline = null, float outlineWidth = 0)
    {
        using var image = Render(text, size, colour, maxWidth);
        if (image is null)
        {
            return;
        }
        var left = centreX - image.Width / 2f;
        var top = centreY - image.Height / 2f;
        using var paint = new SKPaint { IsAntialias = true };
        if (outline is { } rim && outlineWidth > 0)
        {
            using var rimImage = Render(text, size, rim, maxWidth)!;
            for (var k = 0; k < 16; k++)
            {
                var angle = k * Math.PI / 8;
                canvas.DrawImage(rimImage, left + outlineWidth * (float)Math.Cos(angle), top + outlineWidth * (float)Math.Sin(angle), paint);
            }
        }
        canvas.DrawImage(image, left, top, paint);
    }

    static SKImage? Render(string text, float size, SKColor colour, float maxWidth)
    {
        var block = new TextBlock(text, size)
        {
            Bold = true,
            Color = new TextColor(colour.Red, colour.Green, colour.Blue, colour.Alpha),
            Wrap = false,
        };
        var image = Renderer.Render(block);
        if (image.Width > maxWidth && image.Width > 0)
        {
            image = Renderer.Render(block with { FontSize = size * maxWidth / image.Width });
        }
        if (image.Width == 0 || image.Height == 0)
        {
            return null;
        }
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, image.Pixels);
    }
}
