using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// Kind "Texture": a picture as PNG (JPEG bytes added with <see cref="PackageBuilder.AddBytes"/> read too).
/// A texture's pixels live on the device once drawn, so writing one reads it back, which needs an open window;
/// tools without a window add the picture file's bytes instead.
/// </summary>
public sealed class TextureCodec : IAssetCodec
{
    public string Kind => "Texture";

    public Type AssetType => typeof(Texture);

    public string Extension => ".png";

    public byte[] Encode(Asset asset, IPackageWriteContext context)
    {
        if (asset is RenderTexture target)
        {
            return TextureEncoding.EncodeToPng(target);
        }
        var texture = (Texture)asset;
        if (!HostWindow.IsOpen)
        {
            throw new PackageException(
                $"the texture {texture.Name} can be read back only with a window open; add its picture file with AddBytes(name, \"{Kind}\", bytes)");
        }
        return EncodeFromDevice(texture);
    }

    static unsafe byte[] EncodeFromDevice(Texture texture)
    {
        var image = Raylib.LoadImageFromTexture(texture.Device);
        try
        {
            if (image.Width == 0)
            {
                throw new InvalidOperationException($"the texture {texture.Name} could not be read back from the device");
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            return TextureEncoding.EncodeToPng(pixels, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Asset Decode(ReadOnlyMemory<byte> bytes, PackageAssetInfo info, IPackageReadContext context) =>
        Texture.Decode(bytes.ToArray(), info.Name);
}
