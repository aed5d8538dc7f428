using Raylib_cs;

namespace Tintaria.Host;

/// <summary>
/// A texture that cameras draw into. Created on the device at once (an open window is needed); without a depth
/// buffer when asked. A zero-sized request makes an empty texture that draws nothing rather than failing.
/// </summary>
public sealed class RenderTexture : Texture
{
    RenderTexture2D target;

    public RenderTexture(int width, int height, bool depthBuffer = true, string name = "")
    {
        Name = name;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        HasDepth = depthBuffer;
        if (Width > 0 && Height > 0)
        {
            target = depthBuffer ? Raylib.LoadRenderTexture(Width, Height) : RenderTargets.CreateWithoutDepth(Width, Height);
        }
    }

    public bool HasDepth { get; }

    public bool IsEmpty => Width == 0 || Height == 0;

    public override bool FlippedVertically => true;

    public override Texture2D Device => target.Texture;

    public RenderTexture2D Target => target;

    /// <summary>Reads the current pixels back: straight RGBA8, rows top to bottom.</summary>
    public unsafe byte[] ReadPixels()
    {
        if (IsEmpty)
        {
            return [];
        }
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Render targets are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            var bytes = new byte[Width * Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    protected override void OnRelease()
    {
        if (!IsEmpty && HostWindow.IsOpen)
        {
            Raylib.UnloadRenderTexture(target);
        }
        target = default;
    }
}
