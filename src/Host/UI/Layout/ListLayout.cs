using System.Numerics;

namespace Tintaria.Host.UI;

/// <summary>Children one after another, top to bottom or left to right, each keeping its size along the flow.
/// Across the flow they keep their size too, or fill the free width (height) with <see cref="StretchChildren"/>.
/// <see cref="LayoutGroup.FitContent"/> sets its length to hold them.</summary>
public sealed class ListLayout : LayoutGroup
{
    ListDirection direction = ListDirection.Vertical;
    float spacing = 20f;
    bool stretchChildren;

    public ListDirection Direction { get => direction; set => direction = value; }

    public float Spacing { get => spacing; set => spacing = value; }

    public bool StretchChildren { get => stretchChildren; set => stretchChildren = value; }

    protected override Vector2 FlowAxis => direction == ListDirection.Vertical ? Vector2.UnitY : Vector2.UnitX;

    protected override Vector2 Place(IReadOnlyList<RectTransform> children, Vector2 size)
    {
        var vertical = direction == ListDirection.Vertical;
        var across = vertical ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
        var along = vertical ? Padding.Top : Padding.Left;
        var widest = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var own = SizeOf(children[i], size);
            var length = vertical ? own.Y : own.X;
            var breadth = stretchChildren ? across : vertical ? own.X : own.Y;
            var side = Share * (across - breadth);
            widest = Math.Max(widest, breadth);
            if (vertical)
            {
                Put(children[i], Padding.Left + side, along, new Vector2(breadth, length));
            }
            else
            {
                Put(children[i], along, Padding.Top + side, new Vector2(length, breadth));
            }
            along += length + (i < children.Count - 1 ? spacing : 0);
        }
        along += vertical ? Padding.Bottom : Padding.Right;
        return vertical ? new Vector2(widest + Padding.Horizontal, along) : new Vector2(along, widest + Padding.Vertical);
    }
}
