using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// Finds what a person would see as broken on the screen now: a shown label whose text does not fit its rectangle
/// (cut off or running over), a label or a control that lies partly outside the window. Elements that a scroll
/// view clips on purpose (scrolled partly out of it) are left out.
/// </summary>
public static class UiLayoutCheck
{
    /// <summary>How far, in window pixels, an edge may reach past the window (rounding).</summary>
    const float Tolerance = 1f;

    public static IReadOnlyList<string> Problems(Vector2 window)
    {
        var problems = new List<string>();
        var screen = new Rectangle(0, 0, window.X, window.Y);
        foreach (var label in Objects.FindAll<Label>())
        {
            if (label.Text.Trim().Length == 0 || !UiTree.IsShown(label) || Frame(label, window) is not { } frame)
            {
                continue;
            }
            var scale = frame.VisualScale;
            var box = new Vector2(frame.Rect.Width / scale.X, frame.Rect.Height / scale.Y);
            var layout = LabelText.Renderer.Measure(label.BlockFor(box, frame.CanvasScale));
            if (!layout.Fits)
            {
                problems.Add($"\"{label.DisplayedText}\" ({PathOf(label)}) needs {layout.Width:0}x{layout.Height:0} px, its box is {box.X:0}x{box.Y:0}");
            }
            if (!Inside(frame.Rect, screen))
            {
                problems.Add($"\"{label.DisplayedText}\" ({PathOf(label)}) lies outside the window at {Describe(frame.Rect)}");
            }
        }
        foreach (var control in Objects.FindAll<Selectable>())
        {
            if (control.IsVisible && Frame(control, window) is { } frame && !Inside(frame.Rect, screen))
            {
                problems.Add($"control {PathOf(control)} lies outside the window at {Describe(frame.Rect)}");
            }
        }
        return problems;
    }

    /// <summary>The element's frame, or null when a mask cuts into it (a scroll view shows it in part, by design).</summary>
    static UiFrame? Frame(Component element, Vector2 window)
    {
        if (UiTree.Locate(element.SceneObject, window) is not { } frame)
        {
            return null;
        }
        var masked = frame.Clip is { } clip && (clip.Width < window.X - Tolerance || clip.Height < window.Y - Tolerance);
        return masked && !Inside(frame.Rect, frame.Clip!.Value) ? null : frame;
    }

    static bool Inside(Rectangle inner, Rectangle outer) =>
        inner.X >= outer.X - Tolerance && inner.Y >= outer.Y - Tolerance
        && inner.X + inner.Width <= outer.X + outer.Width + Tolerance && inner.Y + inner.Height <= outer.Y + outer.Height + Tolerance;

    static string Describe(Rectangle r) => $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";

    static string PathOf(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }
}
