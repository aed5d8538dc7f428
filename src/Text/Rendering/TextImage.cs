using SkiaSharp;
using Tintaria.Engine;

namespace Tintaria.Text;

/// <summary>
/// A rendered label: RGBA8 pixels, rows top to bottom, <c>Width * 4</c> bytes a row, with straight (not
/// premultiplied) alpha, ready for a texture blended with ordinary source-alpha blending. The layout box's
/// top-left corner lies at (<see cref="OriginX"/>, <see cref="OriginY"/>) in the image: 0 where the block
/// gives a box size, more where the block leaves a side open and glyphs reach past the text's edge (an
/// italic overhang, a vowel sign above the line).
/// </summary>
public sealed class TextImage
{
    internal TextImage(TextLayout layout, int width, int height, int originX, int originY, byte[] pixels)
    {
        Layout = layout;
        Width = width;
        Height = height;
        OriginX = originX;
        OriginY = originY;
        Pixels = pixels;
    }

    public TextLayout Layout { get; }

    public int Width { get; }

    public int Height { get; }

    public int OriginX { get; }

    public int OriginY { get; }

    public byte[] Pixels { get; }

    public TextColor GetPixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        var i = (y * Width + x) * 4;
        return new TextColor(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Writes the image as a PNG. The file appears whole or not at all: it is written beside the
    /// target and moved over it. A failure is logged and gives false.</summary>
    public bool SavePng(string path)
    {
        var temporary = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
            using (var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
            {
                System.Runtime.InteropServices.Marshal.Copy(Pixels, 0, bitmap.GetPixels(), Pixels.Length);
                using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
                    ?? throw new IOException("the PNG encoder gave no data");
                using var file = File.Create(temporary);
                data.SaveTo(file);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the text image {path}: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot remove the partial file {path}: {e.Message}");
        }
    }
}
