using SkiaSharp;

namespace Tintaria.Host.Painting;

/// <summary>Reads a PNG or JPEG into straight-alpha RGBA8 pixels, rows top to bottom, without a window.</summary>
public static class PngPixels
{
    public sealed record Picture(int Width, int Height, byte[] Rgba);

    /// <summary>Throws <see cref="InvalidDataException"/> for bytes that are not a whole, readable picture.</summary>
    public static Picture Read(byte[] encoded)
    {
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("it is not a PNG or JPEG picture");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* pixels = rgba)
            {
                var result = codec.GetPixels(info, (IntPtr)pixels);
                // A cut file decodes partly ("incomplete input"): that is damage, not a picture.
                if (result != SKCodecResult.Success)
                {
                    throw new InvalidDataException($"the picture does not decode ({result})");
                }
            }
        }
        return new Picture(info.Width, info.Height, rgba);
    }
}
