using System.Numerics;
using Raylib_cs;

namespace Tintaria.Host.UI;

/// <summary>A picture that reports where it was pressed, as fractions of its width and height from the top left
/// (a colour field to pick from, say).</summary>
public sealed class PickArea : Graphic, IPointerHandler
{
    [NonSerialized]
    Rectangle lastRect;

    public Texture? Texture { get; set; }

    public event Action<Vector2>? Picked;

    public bool AcceptsPointer => true;

    public void OnPointerEnter()
    {
    }

    public void OnPointerExit()
    {
    }

    public void OnPointerDown()
    {
    }

    public void OnPointerUp()
    {
    }

    public void OnPointerClick()
    {
        if (World is { } world && lastRect.Width > 0 && lastRect.Height > 0)
        {
            var p = world.Input.PointerPosition;
            Picked?.Invoke(new Vector2(Math.Clamp((p.X - lastRect.X) / lastRect.Width, 0, 1), Math.Clamp((p.Y - lastRect.Y) / lastRect.Height, 0, 1)));
        }
    }

    protected override void Draw(UiDrawContext context, in UiFrame frame, Color tint, bool shadowPass)
    {
        lastRect = frame.Rect;
        if (!shadowPass && Texture is { Width: > 0 } texture)
        {
            UiDraw.Texture(texture, new Rectangle(0, 0, texture.Width, texture.Height), frame.Rect, tint);
        }
    }
}
