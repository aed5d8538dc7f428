using System.Numerics;
using Raylib_cs;

namespace Tintaria.Host.UI;

/// <summary>
/// Where one UI element is this frame, as the walk down its canvas tree found it.
/// </summary>
/// <param name="Canvas">The root canvas of the tree.</param>
/// <param name="Rect">The element's rectangle in window pixels.</param>
/// <param name="Unit">Window pixels per canvas unit along x and y for this element's contents (canvas scale times
/// the scales of the element and its ancestors).</param>
/// <param name="CanvasScale">The canvas's own pixels per unit; text is rendered at this resolution.</param>
/// <param name="Clip">Where the element may draw and take the pointer: the window, narrowed by the masks above it.</param>
/// <param name="Alpha">The product of the canvas groups' alphas above and on it.</param>
/// <param name="BlocksRaycasts">False when a canvas group above it lets the pointer through.</param>
/// <param name="Interactable">False when a canvas group above it makes its controls inert.</param>
public readonly record struct UiFrame(
    Canvas Canvas,
    Rectangle Rect,
    Vector2 Unit,
    float CanvasScale,
    Rectangle? Clip,
    float Alpha,
    bool BlocksRaycasts,
    bool Interactable)
{
    /// <summary>How much the element is scaled relative to its canvas (1 unless a scale is set above it).</summary>
    public Vector2 VisualScale => Unit / CanvasScale;

    /// <summary>Not clipped away entirely and not of zero size.</summary>
    public bool IsOnScreen => !UiRects.IsEmpty(Rect) && (Clip is not { } clip || UiRects.Overlaps(Rect, clip));

    public bool Reaches(Vector2 point) => UiRects.Contains(Rect, point) && (Clip is not { } clip || UiRects.Contains(clip, point));
}
