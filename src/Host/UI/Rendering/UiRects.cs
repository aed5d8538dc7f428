/*
 * Stateless geometry for the UI, used for instance when nested masks narrow a clip by
 * intersection, possibly down to an empty rectangle.
 */
using System.Numerics;
using Raylib_cs;

namespace Tintaria.Host.UI;

/// <summary>Rectangle arithmetic in window pixels (top-left origin).</summary>
public static class UiRects
{
    /// <summary>
    /// Right and bottom edges are outside, so a point on the border of two adjoining rectangles
    /// hits just one.
    /// </summary>
    public static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

    public static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    public static bool IsEmpty(Rectangle r) => r.Width <= 0 || r.Height <= 0;

    public static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var left = Math.Max(a.X, b.X);
        var top = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.X + a.Width, b.X + b.Width);
        var bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        // Disjoint inputs clamp to zero size: x spans 0 to 10 and 20 to 30 give left 20, width 0,
        // not -10.
        return new Rectangle(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>
    /// A null clip means unlimited, unlike an empty one.
    /// </summary>
    public static Rectangle Intersect(Rectangle? a, Rectangle b) => a is { } clip ? Intersect(clip, b) : b;

    public static Rectangle Offset(Rectangle r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    public static Vector2 Center(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Two nulls match; floats compare exactly, without tolerance.
    /// </summary>
    public static bool Same(Rectangle? a, Rectangle? b) =>
        a is { } x ? b is { } y && x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height : b is null;
}
