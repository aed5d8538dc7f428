using Raylib_cs;

namespace Tintaria.Host;

/// <summary>Encodes pixels as PNG files' bytes (no window needed).</summary>
public static class TextureEncoding
{
    /// <summary>
    /// PNG bytes of straight RGBA8 pixels, rows top to bottom: 32-bit RGBA, or 24-bit RGB without an alpha
    /// channel when <paramref name="withAlpha"/> is false.
    /// </summary>
    public static unsafe byte[] EncodeToPng(ReadOnlySpan<byte> rgba, int width, int height, bool withAlpha = true)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}×{height} picture needs {Math.Max(0, width * height * 4)} bytes of RGBA, got {rgba.Length}.");
        }
        var copy = Raylib.GenImageColor(width, height, Color.Blank);
        try
        {
            rgba.CopyTo(new Span<byte>(copy.Data, rgba.Length));
            if (!withAlpha)
            {
                Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8);
            }
            var size = 0;
            using var fileType = ".png".ToUtf8Buffer();
            var data = Raylib.ExportImageToMemory(copy, fileType.AsPointer(), &size);
            if (data == null || size <= 0)
            {
                throw new InvalidOperationException($"Could not encode a {width}×{height} PNG.");
            }
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(copy);
        }
    }

    /// <summary>PNG bytes of a texture's current pixels (a render texture is read back from the device).</summary>
    public static byte[] EncodeToPng(RenderTexture texture, bool withAlpha = true)
    {
        var pixels = texture.ReadPixels();
        if (pixels.Length == 0)
        {
            throw new InvalidOperationException($"The render texture {texture.Name} has no pixels ({texture.Width}×{texture.Height}, created: {texture.IsCreated}).");
        }
        return EncodeToPng(pixels, texture.Width, texture.Height, withAlpha);
    }
}
