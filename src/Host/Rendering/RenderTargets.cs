/*
 * Builds a frame buffer by hand: it creates and binds the buffer, allocates one RGBA8 texture,
 * attaches it as colour channel 0 and checks completeness before unbinding. The depth field keeps
 * its default id of 0.
 */
using Raylib_cs;

namespace Tintaria.Host;

/// <summary>Frame buffers raylib does not make itself.</summary>
static class RenderTargets
{
    /// <summary>A colour-only frame buffer: the capture camera draws flat geometry and needs no depth.</summary>
    public static RenderTexture2D CreateWithoutDepth(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        unsafe
        {
            // The null pointer allocates storage without supplying pixels, so the contents are
            // undefined until something is drawn or cleared.
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
        {
            throw new InvalidOperationException($"Could not create a {width}×{height} render texture.");
        }
        Rlgl.DisableFramebuffer();
        return target;
    }
}
