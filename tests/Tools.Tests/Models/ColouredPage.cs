using SkiaSharp;
using Tintaria.Host;
using Tintaria.Tools.Library.Art;

namespace Tintaria.Tools.Tests.Models;

/// <summary>A drawing region coloured in as a child might, with one chosen region red and no red anywhere else:
/// what the capture texture would hold.</summary>
static class ColouredPage
{
    public static readonly SKColor Red = new(0xE0, 0x10, 0x10);

    static readonly SKColor[] Others = [new(0x20, 0x60, 0xE0), new(0x30, 0xB0, 0x40), new(0xF0, 0xD0, 0x20), new(0x90, 0x40, 0xC0), new(0x20, 0xC0, 0xC0)];

    public static Texture Paint(DrawingArt art, int redRegion, int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            var index = new Dictionary<ArtRegion, int>();
            for (var i = 0; i < art.Regions.Count; i++)
            {
                index[art.Regions[i]] = i;
            }
            ArtPainter.Draw(canvas, art, new SKRect(0, 0, width, height), 3.5f,
                region => !region.ColourBearing ? SKColors.White : index[region] == redRegion ? Red : Others[index[region] % Others.Length]);
        }
        return new Texture(width, height, bitmap.Bytes.ToArray(), "page");
    }
}
