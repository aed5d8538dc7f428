using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// Walks canvas trees: the one place that decides where elements are, what is drawn, in which order, and what the
/// pointer can reach. Drawing, hit testing and visibility checks all go through it.
/// </summary>
public static class UiTree
{
    /// <summary>The canvases drawn now, in drawing order: camera canvases, then overlays, each by sorting order
    /// (ties keep the scene order).</summary>
    public static List<Canvas> DrawnCanvases(World world) =>
        world.AllObjects(includeInactive: false)
            .Select(o => o.GetComponent<Canvas>())
            .OfType<Canvas>()
            .Where(c => c.IsDrawn)
            .OrderBy(c => c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay || !c.WorldCamera.IsAlive() ? 1 : 0)
            .ThenBy(c => c.SortingOrder)
            .ToList();

    /// <summary>Every visible graphic of the world in drawing order (the last is on top).</summary>
    public static void Collect(World world, Vector2 window, List<UiItem> items)
    {
        items.Clear();
        foreach (var canvas in DrawnCanvases(world))
        {
            Walk(canvas.SceneObject, Begin(canvas, window), items);
        }
    }

    /// <summary>The top-most item under <paramref name="point"/> that takes the pointer, or null.</summary>
    public static UiItem? Raycast(IReadOnlyList<UiItem> items, Vector2 point)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Graphic.RaycastTarget && item.Frame.BlocksRaycasts && item.Frame.Reaches(point))
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>Where <paramref name="o"/> is for a window of the given size, or null when it is in no canvas.
    /// Ignores whether the objects on the way are active.</summary>
    public static UiFrame? Locate(SceneObject o, Vector2 window)
    {
        var canvas = Canvas.RootOf(o);
        if (canvas is null)
        {
            return null;
        }
        var chain = new Stack<SceneObject>();
        for (var t = o.Transform; t.SceneObject != canvas.SceneObject; t = t.Parent!)
        {
            chain.Push(t.SceneObject);
        }
        var frame = Begin(canvas, window);
        while (chain.Count > 0)
        {
            frame = Enter(frame, chain.Pop());
        }
        return frame;
    }

    /// <summary>
    /// Drawn on screen now: active and enabled, its canvas drawn, not faded out by a canvas group, not clipped
    /// away by a mask, of some size; and, when given, <paramref name="graphic"/> drawn too.
    /// </summary>
    public static bool IsShown(Component element, Graphic? graphic = null)
    {
        if (!element.IsActiveAndEnabled || Canvas.RootOf(element.SceneObject) is not { IsDrawn: true })
        {
            return false;
        }
        var target = graphic ?? element as Graphic;
        if (target is not null && !target.IsActiveAndEnabled)
        {
            return false;
        }
        var frame = Locate(target?.SceneObject ?? element.SceneObject, UiScreen.Size);
        return frame is { } f && f.IsOnScreen && f.Alpha * (target?.Alpha ?? 1f) > 0;
    }

    static UiFrame Begin(Canvas canvas, Vector2 window)
    {
        var scale = canvas.ScaleFor(window);
        // What lies outside the window is not on screen: it is culled like anything outside a mask.
        var screen = new Rectangle(0, 0, window.X, window.Y);
        var root = new UiFrame(canvas, screen, new Vector2(scale), scale, screen, 1f, true, true);
        // The canvas covers the window whatever its own rectangle says; a layout group on it cannot resize it.
        LayoutOn(canvas.SceneObject)?.Arrange(root.Rect, root.Unit);
        return ApplyGroups(canvas.SceneObject, root);
    }

    /// <summary>The frame of <paramref name="o"/>, a child of the element whose frame is <paramref name="parent"/>.</summary>
    static UiFrame Enter(UiFrame parent, SceneObject o)
    {
        var frame = parent;
        var layout = LayoutOn(o);
        if (o.GetComponent<RectTransform>() is { } rect)
        {
            frame = parent with { Rect = rect.Resolve(parent.Rect, parent.Unit, out var unit), Unit = unit };
            // A layout group that sizes itself to its children moves its own edges: resolve once more.
            if (layout is not null && layout.Arrange(frame.Rect, frame.Unit))
            {
                frame = frame with { Rect = rect.Resolve(parent.Rect, parent.Unit, out _) };
            }
        }
        else
        {
            layout?.Arrange(frame.Rect, frame.Unit);
        }
        return ApplyGroups(o, frame);
    }

    static LayoutGroup? LayoutOn(SceneObject o) => o.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } layout ? layout : null;

    static UiFrame ApplyGroups(SceneObject o, UiFrame frame)
    {
        if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            frame = frame with
            {
                Alpha = frame.Alpha * group.Alpha,
                BlocksRaycasts = frame.BlocksRaycasts && group.BlocksRaycasts,
                Interactable = frame.Interactable && group.Interactable,
            };
        }
        if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            frame = frame with { Clip = UiRects.Intersect(frame.Clip, frame.Rect) };
        }
        return frame;
    }

    static void Walk(SceneObject o, in UiFrame frame, List<UiItem> items)
    {
        if (frame.Alpha <= 0)
        {
            return;
        }
        foreach (var component in o.Components)
        {
            if (component is Graphic { IsActiveAndEnabled: true } graphic)
            {
                var alpha = frame.Alpha * graphic.Alpha;
                if (alpha > 0 && frame.IsOnScreen)
                {
                    items.Add(new UiItem(graphic, frame, alpha));
                }
            }
        }
        var transform = o.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Walk(child, Enter(frame, child), items);
            }
        }
    }
}
