using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// Places the active children of its object (those with a rectangle) each time the canvas is laid out, before they
/// are drawn or hit-tested: it sets their anchors to its upper-left corner and their offsets to their place. With
/// <see cref="FitContent"/> it also grows or shrinks itself along its flow to hold them all (a scroll view's
/// content), keeping its pivot in place.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    Padding padding;
    LayoutAlignment alignment = LayoutAlignment.Start;
    bool fitContent;

    public Padding Padding { get => padding; set => padding = value; }

    /// <summary>Across the flow: where the children sit in the width (or height) they leave free.</summary>
    public LayoutAlignment Alignment { get => alignment; set => alignment = value; }

    public bool FitContent { get => fitContent; set => fitContent = value; }

    /// <summary>Places the children inside a rectangle of <paramref name="size"/> canvas units and returns the size
    /// the children need.</summary>
    protected abstract Vector2 Place(IReadOnlyList<RectTransform> children, Vector2 size);

    /// <summary>The axis <see cref="FitContent"/> resizes: (0,1) for height, (1,0) for width.</summary>
    protected abstract Vector2 FlowAxis { get; }

    /// <summary>Lays the children out in <paramref name="rect"/> (window pixels, <paramref name="unit"/> pixels per
    /// canvas unit inside it). True when it resized itself, so its rectangle must be worked out again.</summary>
    internal bool Arrange(Rectangle rect, Vector2 unit)
    {
        var size = new Vector2(rect.Width / unit.X, rect.Height / unit.Y);
        var children = new List<RectTransform>();
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.ActiveSelf && !child.SceneObject.IsDestroyed && child.SceneObject.GetComponent<RectTransform>() is { } r)
            {
                children.Add(r);
            }
        }
        var needed = Place(children, size);
        if (!fitContent || GetComponent<RectTransform>() is not { } own)
        {
            return false;
        }
        // Sizes here are in this element's units; its own size is in its parent's, which differ by its scale.
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y) * own.VisualScale;
        var change = (needed - size) * FlowAxis * scale;
        if (MathF.Abs(change.X) < 0.001f && MathF.Abs(change.Y) < 0.001f)
        {
            return false;
        }
        own.SizeDelta += change;
        return true;
    }

    /// <summary>The child's present size in canvas units inside a parent of <paramref name="parentSize"/>.</summary>
    protected static Vector2 SizeOf(RectTransform child, Vector2 parentSize) =>
        (child.AnchorMax - child.AnchorMin) * parentSize + child.SizeDelta;

    /// <summary>Puts a child at (<paramref name="x"/>, <paramref name="y"/>) from the upper-left corner (y down), with a size.</summary>
    protected static void Put(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.OffsetMin = new Vector2(x, -(y + size.Y));
        child.OffsetMax = new Vector2(x + size.X, -y);
    }

    protected float Share => alignment switch
    {
        LayoutAlignment.Center => 0.5f,
        LayoutAlignment.End => 1f,
        _ => 0f,
    };
}
