using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>A picture for UI images: a texture and the part of it to show, in pixels from its top left, with
/// optional nine-slice borders (left, bottom, right, top, in pixels) that keep their size when the image stretches.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, Rectangle? rect = null, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Rect = rect ?? new Rectangle(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name.Length > 0 ? name : texture.Name;
    }

    public Texture Texture { get; }

    public Rectangle Rect { get; }

    /// <summary>Left, bottom, right, top border widths in pixels.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public float AspectRatio => Rect.Height > 0 ? Rect.Width / Rect.Height : 1f;
}
