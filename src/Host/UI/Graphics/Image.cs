using Raylib_cs;

namespace Tintaria.Host.UI;

/// <summary>
/// A sprite, or without one a flat shape in its colour with optionally rounded corners and an outline (buttons,
/// panels, progress bars). A fill method shows only <see cref="FillAmount"/> of it.
/// </summary>
public sealed class Image : Graphic
{
    Sprite? sprite;
    ImageType type;
    bool preserveAspect;
    FillMethod fillMethod;
    FillOrigin fillOrigin;
    float fillAmount = 1f;
    float cornerRadius;
    float outlineWidth;
    Color outlineColor = Color.White;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public ImageType Type { get => type; set => type = value; }

    /// <summary>Keep the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }

    public FillOrigin FillOrigin { get => fillOrigin; set => fillOrigin = value; }

    /// <summary>0..1: the share shown when a fill method is set.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }

    /// <summary>Corner radius of the shape, canvas units (used when there is no sprite).</summary>
    public float CornerRadius { get => cornerRadius; set => cornerRadius = Math.Max(0, value); }

    /// <summary>Width of a border drawn inside the shape's edge, canvas units (0 for none).</summary>
    public float OutlineWidth { get => outlineWidth; set => outlineWidth = Math.Max(0, value); }

    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }

    /// <summary>The share of the rectangle the fill shows, in window pixels.</summary>
    public static Rectangle FillRect(Rectangle r, FillMethod method, FillOrigin origin, float amount) => method switch
    {
        FillMethod.Horizontal when origin == FillOrigin.Start => new Rectangle(r.X, r.Y, r.Width * amount, r.Height),
        FillMethod.Horizontal => new Rectangle(r.X + r.Width * (1 - amount), r.Y, r.Width * amount, r.Height),
        FillMethod.Vertical when origin == FillOrigin.Start => new Rectangle(r.X, r.Y + r.Height * (1 - amount), r.Width, r.Height * amount),
        FillMethod.Vertical => new Rectangle(r.X, r.Y, r.Width, r.Height * amount),
        _ => r,
    };

    protected override void Draw(UiDrawContext context, in UiFrame frame, Color tint, bool shadowPass)
    {
        var rect = sprite is not null && preserveAspect ? UiDraw.Fit(frame.Rect, sprite.AspectRatio) : frame.Rect;
        var unit = Math.Min(frame.Unit.X, frame.Unit.Y);
        if (fillMethod == FillMethod.None)
        {
            DrawWhole(rect, unit, tint, shadowPass);
            return;
        }
        if (fillAmount <= 0)
        {
            return;
        }
        context.WithClip(FillRect(rect, fillMethod, fillOrigin, fillAmount), () => DrawWhole(rect, unit, tint, shadowPass));
    }

    void DrawWhole(Rectangle rect, float unit, Color tint, bool shadowPass)
    {
        if (sprite is null)
        {
            UiDraw.Shape(rect, cornerRadius * unit, tint);
            if (!shadowPass)
            {
                UiDraw.Outline(rect, cornerRadius * unit, outlineWidth * unit, UiDraw.WithAlpha(outlineColor, outlineColor.A / 255f * tint.A / 255f));
            }
        }
        else if (type == ImageType.Sliced && sprite.HasBorder)
        {
            UiDraw.NineSlice(sprite.Texture, sprite.Rect, sprite.Border, rect, unit, tint);
        }
        else
        {
            UiDraw.Texture(sprite.Texture, sprite.Rect, rect, tint);
        }
    }
}
