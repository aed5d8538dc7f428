using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// Something a canvas draws: an image, a raw texture, a label. Drawn in the order of the canvas tree (children over
/// parents, later siblings over earlier ones). With <see cref="RaycastTarget"/> set it takes the pointer where it
/// is drawn, so it stops the pointer reaching what lies below, even on lower canvases.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color color = Color.White;
    bool raycastTarget = true;

    [NonSerialized]
    Color stateTint = Color.White;

    [NonSerialized]
    float stateAlpha = 1f;

    public Color Color { get => color; set => color = value; }

    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>The graphic's own opacity (colour alpha times what its control sets), 0..1. At 0 it is neither
    /// drawn nor reached by the pointer.</summary>
    public float Alpha => color.A / 255f * stateAlpha;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Drawn on screen now (see <see cref="UiTree.IsShown"/>).</summary>
    public bool IsVisible => UiTree.IsShown(this);

    /// <summary>Colour multiplier set by a control for its hover, pressed and disabled looks.</summary>
    public Color StateTint { get => stateTint; internal set => stateTint = value; }

    /// <summary>Opacity set by a control (a toggle hides its check mark with 0).</summary>
    public float StateAlpha { get => stateAlpha; internal set => stateAlpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Draws the graphic (its shadow first, when it has one).</summary>
    internal void Render(UiDrawContext context, in UiItem item)
    {
        var own = ColourInTexture ? Color.White : new Color(color.R, color.G, color.B, (byte)255);
        var tint = UiDraw.WithAlpha(UiDraw.Multiply(own, stateTint), item.Alpha * stateTint.A / 255f);
        if (GetComponent<Shadow>() is { IsActiveAndEnabled: true } shadow)
        {
            var offset = new Vector2(shadow.EffectDistance.X * item.Frame.Unit.X, -shadow.EffectDistance.Y * item.Frame.Unit.Y);
            var shadowTint = UiDraw.WithAlpha(shadow.EffectColor, shadow.EffectColor.A / 255f * item.Alpha);
            Draw(context, item.Frame with { Rect = UiRects.Offset(item.Frame.Rect, offset) }, shadowTint, shadowPass: true);
        }
        Draw(context, item.Frame, tint, shadowPass: false);
    }

    /// <summary>True when the colour is already part of what is drawn (a label's rendered text), so the tint leaves it out.</summary>
    protected virtual bool ColourInTexture => false;

    /// <summary>Draws into <paramref name="frame"/>'s rectangle with <paramref name="tint"/> (the graphic's colour,
    /// state and fade already folded in; for the shadow pass, the shadow's colour).</summary>
    protected abstract void Draw(UiDrawContext context, in UiFrame frame, Color tint, bool shadowPass);
}
