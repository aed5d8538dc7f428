using Raylib_cs;

namespace Tintaria.Host.UI;

/// <summary>A whole texture (a picture, a render texture, a video frame) over the rectangle: a full-screen
/// background, say. <see cref="UvRect"/> picks the part shown, in 0..1 fractions from the lower left.</summary>
public sealed class RawImage : Graphic
{
    Texture? texture;
    Rectangle uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set => texture = value; }

    public Rectangle UvRect { get => uvRect; set => uvRect = value; }

    protected override void Draw(UiDrawContext context, in UiFrame frame, Color tint, bool shadowPass)
    {
        if (texture is null || texture.Width == 0 || texture.Height == 0)
        {
            return;
        }
        // Fractions from the lower left to pixels from the top left.
        var source = new Rectangle(
            uvRect.X * texture.Width,
            (1 - uvRect.Y - uvRect.Height) * texture.Height,
            uvRect.Width * texture.Width,
            uvRect.Height * texture.Height);
        UiDraw.Texture(texture, source, frame.Rect, tint);
    }
}
