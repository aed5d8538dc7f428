/*
 * Turns pictures into texture and sprite assets for a package. Both Texture overloads give the
 * engine raw pixels from Rgba and keep the encoded file bytes in the PackageAsset, so AddTo writes
 * those bytes and need not ask the texture to encode itself.
 */
using SkiaSharp;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Tintaria.Tools.Library.Models;

/// <summary>Pictures made into package textures and sprites, keeping the PNG they came from.</summary>
public static class PackagePictures
{
    /// <summary>
    /// The given bytes are kept as they are, without encoding again; Decode returns null for data
    /// it cannot read, which throws here.
    /// </summary>
    public static PackageAsset Texture(string name, byte[] png)
    {
        using var bitmap = SKBitmap.Decode(png) ?? throw new InvalidDataException($"The picture {name} is not a PNG or JPEG.");
        return new PackageAsset(name, new Texture(bitmap.Width, bitmap.Height, Rgba(bitmap), name), png);
    }

    public static PackageAsset Texture(string name, SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new IOException($"The picture {name} could not be encoded.");
        return new PackageAsset(name, new Texture(bitmap.Width, bitmap.Height, Rgba(bitmap), name), data.ToArray());
    }

    /// <summary>A sprite showing the whole of <paramref name="texture"/>.</summary>
    public static PackageAsset Sprite(string name, PackageAsset texture) =>
        new(name, new Sprite((Texture)texture.Asset, name: name));

    /// <summary>Straight-alpha RGBA rows, top to bottom.</summary>
    static byte[] Rgba(SKBitmap bitmap)
    {
        // Copying converts whatever pixel format the source has into one fixed layout.
        using var straight = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!bitmap.CopyTo(straight, SKColorType.Rgba8888))
        {
            throw new IOException("The picture's pixels could not be read.");
        }
        return straight.Bytes;
    }
}
