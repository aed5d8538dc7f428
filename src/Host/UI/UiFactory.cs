using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Text;

namespace Tintaria.Host.UI;

/// <summary>
/// Builds common widgets in code, for live scenes and for templates alike (a parent that belongs to no world gets
/// blueprint children). Every widget comes with its rectangle; place it with <see cref="RectTransform.Place"/>,
/// <see cref="RectTransform.Stretch"/> or <see cref="RectTransform.Set"/>.
/// </summary>
public static class UiFactory
{
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, SceneObject? root = null)
    {
        var o = root ?? new SceneObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child object with a rectangle that fills its parent.</summary>
    public static RectTransform Element(SceneObject parent, string name)
    {
        SceneObject o;
        if (parent.World is null)
        {
            o = Template.AddChild(parent, name);
        }
        else
        {
            o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        }
        o.Layer = parent.Layer;
        return o.AddComponent<RectTransform>().Stretch();
    }

    public static RectTransform Element(Component parent, string name) => Element(parent.SceneObject, name);

    /// <summary>A flat shape: a rounded panel, a card, a dot (radius half its size).</summary>
    public static Image Panel(Component parent, string name, Color color, float cornerRadius = 0)
    {
        var image = Element(parent, name).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Label Label(Component parent, string name, string text, float fontSize, Color color, bool bold = false,
        HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var label = Element(parent, name).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.HorizontalAlignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a caption (its first label) and a soft shadow.</summary>
    public static Button Button(Component parent, string name, string caption, Color color, Color textColor,
        float fontSize = 64, float cornerRadius = 48)
    {
        var image = Panel(parent, name, color, cornerRadius);
        image.SceneObject.AddComponent<Shadow>();
        var button = image.SceneObject.AddComponent<Button>();
        var label = Label(image, "Text", caption, fontSize, textColor, bold: true);
        label.GetComponent<RectTransform>()!.Stretch(16);
        label.BestFit = true;
        return button;
    }

    /// <summary>
    /// A rounded check box (<paramref name="boxSize"/> canvas units) at the left of the toggle's rectangle, whose inner
    /// mark shows while on, and its caption filling the rest; a press anywhere on the row switches it.
    /// </summary>
    public static Toggle Toggle(Component parent, string name, string caption, float boxSize, Color boxColor, Color markColor, Color textColor,
        float cornerRadius = 24)
    {
        var row = Element(parent, name);
        row.SceneObject.AddComponent<HitArea>();
        var toggle = row.SceneObject.AddComponent<Toggle>();
        var box = Panel(row, "Background", boxColor, cornerRadius);
        box.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(boxSize));
        box.OutlineWidth = 6;
        box.OutlineColor = markColor;
        toggle.TargetGraphic = box;
        var mark = Panel(box, "Checkmark", markColor, cornerRadius * 0.6f);
        mark.GetComponent<RectTransform>()!.Stretch(18);
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        var label = Label(row, "Label", caption, boxSize * 0.55f, textColor, bold: true, HorizontalAlignment.Left);
        label.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, new Vector2(boxSize * 1.35f, 0), Vector2.Zero);
        return toggle;
    }

    /// <summary>A rounded track with a fill that shows <see cref="Image.FillAmount"/> of it, from the left.</summary>
    public static Image ProgressBar(Component parent, string name, Color trackColor, Color fillColor, float cornerRadius = 30)
    {
        var track = Panel(parent, name, trackColor, cornerRadius);
        track.RaycastTarget = false;
        var fill = Panel(track, "Fill", fillColor, cornerRadius);
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Horizontal;
        return fill;
    }

    /// <summary>A vertically scrolling, clipped view whose content lays its children out in a grid and grows to hold them.</summary>
    public static GridLayout ScrollGrid(Component parent, string name, Vector2 cellSize, Vector2 spacing, Padding padding)
    {
        var view = Element(parent, name);
        // So that a drag starting between the cells still reaches the view.
        view.SceneObject.AddComponent<HitArea>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = Element(view, "Content").Set(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        scroll.Content = content;
        scroll.Viewport = view;
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = cellSize;
        grid.Spacing = spacing;
        grid.Padding = padding;
        grid.Alignment = LayoutAlignment.Center;
        grid.FitContent = true;
        return grid;
    }

    /// <summary>A vertical gradient, top colour to bottom colour, smoothed by the texture's filtering.</summary>
    public static Texture Gradient(Color top, Color bottom, string name)
    {
        const int rows = 64;
        var pixels = new byte[rows * 2 * 4];
        for (var y = 0; y < rows; y++)
        {
            var t = y / (rows - 1f);
            for (var x = 0; x < 2; x++)
            {
                var i = (y * 2 + x) * 4;
                pixels[i] = (byte)(top.R + (bottom.R - top.R) * t);
                pixels[i + 1] = (byte)(top.G + (bottom.G - top.G) * t);
                pixels[i + 2] = (byte)(top.B + (bottom.B - top.B) * t);
                pixels[i + 3] = 255;
            }
        }
        return new Texture(2, rows, pixels, name);
    }
}
