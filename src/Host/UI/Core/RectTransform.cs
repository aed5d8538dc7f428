using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// The rectangle of a UI element, relative to its parent's. Canvas units, y up: the anchors are fractions of the
/// parent's rectangle (0,0 its lower left, 1,1 its upper right); <see cref="OffsetMin"/> moves the left and bottom
/// edges away from the lower-left anchor, <see cref="OffsetMax"/> the right and top edges from the upper-right one.
/// The pivot is the point (a fraction of this rectangle) that <see cref="AnchoredPosition"/> places and that scaling
/// happens about. The transform's local x/y scale scales the element and everything below it.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 offsetMin = new(-50, -50);
    Vector2 offsetMax = new(50, 50);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>Lower-left corner relative to the lower-left anchor, canvas units.</summary>
    public Vector2 OffsetMin { get => offsetMin; set => offsetMin = value; }

    /// <summary>Upper-right corner relative to the upper-right anchor, canvas units.</summary>
    public Vector2 OffsetMax { get => offsetMax; set => offsetMax = value; }

    /// <summary>How much bigger than the span between the anchors the rectangle is. Setting it keeps the pivot in place.</summary>
    public Vector2 SizeDelta
    {
        get => offsetMax - offsetMin;
        set
        {
            var position = AnchoredPosition;
            offsetMin = position - value * pivot;
            offsetMax = position + value * (Vector2.One - pivot);
        }
    }

    /// <summary>The pivot's position relative to the anchors' reference point (the anchors blended by the pivot).
    /// Setting it moves the rectangle without resizing it.</summary>
    public Vector2 AnchoredPosition
    {
        get => offsetMin + SizeDelta * pivot;
        set
        {
            var size = SizeDelta;
            offsetMin = value - size * pivot;
            offsetMax = offsetMin + size;
        }
    }

    /// <summary>Scale applied only to how the element looks and where it takes the pointer (a pressed button shrinking).
    /// Not part of a template.</summary>
    [NonSerialized]
    float visualScale = 1f;

    public float VisualScale { get => visualScale; set => visualScale = value; }

    /// <summary>Places the rectangle with all four values at once.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Vector2? pivot = null)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.offsetMin = offsetMin;
        this.offsetMax = offsetMax;
        this.pivot = pivot ?? this.pivot;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public RectTransform Stretch(float inset = 0) => Set(Vector2.Zero, Vector2.One, new Vector2(inset), new Vector2(-inset));

    /// <summary>A fixed size at one anchor point of the parent (0..1 fractions, y up), pivot at the same point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        anchorMin = anchorMax = pivot = anchor;
        offsetMin = position - size * anchor;
        offsetMax = offsetMin + size;
        return this;
    }

    /// <summary>The rectangle in window pixels (top-left origin) for the current window, after layout.</summary>
    public Rectangle GetWindowRect() => UiTree.Locate(SceneObject, UiScreen.Size)?.Rect ?? default;

    /// <summary>The rectangle in window pixels for a window of the given size.</summary>
    public Rectangle GetWindowRect(Vector2 windowSize) => UiTree.Locate(SceneObject, windowSize)?.Rect ?? default;

    /// <summary>
    /// This rectangle in window pixels inside a parent rectangle in window pixels. <paramref name="unit"/> is the
    /// window pixels per canvas unit along x and y (the canvas scale times the scales above).
    /// </summary>
    internal Rectangle Resolve(Rectangle parent, Vector2 unit, out Vector2 childUnit)
    {
        var parentBottom = parent.Y + parent.Height;
        var left = parent.X + anchorMin.X * parent.Width + offsetMin.X * unit.X;
        var right = parent.X + anchorMax.X * parent.Width + offsetMax.X * unit.X;
        var bottom = parentBottom - anchorMin.Y * parent.Height - offsetMin.Y * unit.Y;
        var top = parentBottom - anchorMax.Y * parent.Height - offsetMax.Y * unit.Y;
        var width = Math.Max(0, right - left);
        var height = Math.Max(0, bottom - top);
        var local = Transform.LocalScale;
        var scale = new Vector2(local.X, local.Y) * visualScale;
        childUnit = unit * scale;
        if (scale == Vector2.One)
        {
            return new Rectangle(left, top, width, height);
        }
        var pivotX = left + pivot.X * width;
        var pivotY = bottom - pivot.Y * height;
        var scaledWidth = width * Math.Abs(scale.X);
        var scaledHeight = height * Math.Abs(scale.Y);
        return new Rectangle(pivotX - pivot.X * scaledWidth, pivotY - (1 - pivot.Y) * scaledHeight, scaledWidth, scaledHeight);
    }
}
