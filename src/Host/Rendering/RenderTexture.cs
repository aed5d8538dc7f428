using Raylib_cs;

namespace Tintaria.Host;

/// <summary>
/// A texture that cameras draw into. Its storage is created on the device at once (an open window is needed);
/// without a depth buffer when asked. A zero-sized request makes an empty texture that cameras skip and that
/// samples as white, rather than failing. Its rows are stored bottom first, as OpenGL draws them; drawing and
/// reading back take care of that (<see cref="Texture.FlippedVertically"/>).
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
        Create();
    }

    public bool HasDepth { get; }

    public bool IsEmpty => Width == 0 || Height == 0;

    /// <summary>The device storage exists (not empty, not released).</summary>
    public bool IsCreated => target.Id != 0;

    public override bool FlippedVertically => true;

    protected override bool HasDeviceTexture => IsCreated && HostWindow.IsOpen;

    public override Texture2D Device => target.Texture;

    public RenderTexture2D Target => target;

    /// <summary>Creates the device storage again after <see cref="Release"/>; nothing happens when it exists or the size is zero.</summary>
    public void Create()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (IsCreated || IsEmpty)
        {
            return;
        }
        if (!HostWindow.IsOpen)
        {
            throw new InvalidOperationException($"The render texture {Name} needs an open window.");
        }
        target = HasDepth ? Raylib.LoadRenderTexture(Width, Height) : RenderTargets.CreateWithoutDepth(Width, Height);
        Raylib.SetTextureFilter(target.Texture, Filter);
        Raylib.SetTextureWrap(target.Texture, Wrap);
    }

    /// <summary>Frees the device storage; the texture can be created again. Materials showing it then show white.</summary>
    public void Release()
    {
        if (IsCreated && HostWindow.IsOpen)
        {
            Raylib.UnloadRenderTexture(target);
        }
        target = default;
    }

    /// <summary>Reads the current pixels back: straight RGBA8, rows top to bottom (empty when not created).</summary>
    public unsafe byte[] ReadPixels()
    {
        if (!IsCreated)
        {
            return [];
        }
        // Drawing done through raylib's batch must reach the texture first.
        Rlgl.DrawRenderBatchActive();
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

    protected override void OnRelease() => Release();
}
