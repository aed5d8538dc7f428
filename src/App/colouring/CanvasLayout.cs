/*
 * Builds the whole colouring screen as an inactive object tree and returns the ColouringCanvas
 * that drives it. Build sets out the header, the page and the controls card, fills the
 * controller's view, notice and panel fields, and has ToolRow, Palette and ActionRow wire presses
 * to the controller. State flows back through the controller's ChoiceChanged event, whose handlers
 * here redraw the rings and the chosen colour. Positions are fixed numbers that depend on each
 * other, so moving one row or card means checking its neighbours.
 */
using System.Numerics;
using Lumo.Shell;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.Painting;
using Tintaria.Host.UI;
using Image = Tintaria.Host.UI.Image;

namespace Lumo.Colouring;

/// <summary>
/// The canvas's screen, in the menus' look: back and "bring it to life" on top, the page in the middle, and a
/// card of big picture controls below: tools, sizes, the 24 colours and the picker, then undo, redo, zoom,
/// clear, export and print.
/// </summary>
public static class CanvasLayout
{
    /// <summary>
    /// Both sizes feed the offsets of their rows, with a gap of 10 across. At these values the size
    /// buttons end at 984 and the picker at 998, so a larger value widens the card's contents.
    /// </summary>
    const float Tools = 108;
    const float Swatch = 96;

    /// <summary>
    /// Order here is order on screen. Icon is also the button's name, which Round uses to fetch the
    /// picture, so it must be a name CanvasIcons draws. ToolRow counts on five entries when it
    /// places the sizes.
    /// </summary>
    static readonly (string Icon, CanvasTool Tool, Color Colour)[] ToolButtons =
    [
        ("crayon", CanvasTool.Crayon, Theme.Coral), ("felt", CanvasTool.FeltTip, Theme.Grape), ("eraser", CanvasTool.Eraser, Theme.Bubblegum),
        ("bucket", CanvasTool.Fill, Theme.Sky), ("hand", CanvasTool.Pan, Theme.Tangerine),
    ];

    /// <summary>Makes the canvas's objects (inactive) under <paramref name="parent"/> and returns its controller.</summary>
    public static ColouringCanvas Build(Tintaria.Engine.Transform? parent)
    {
        var root = new SceneObject("Colour on screen");
        // Kept inactive while the tree is built, so that the controller's fields are filled before
        // it is first enabled; the caller activates it.
        root.SetActive(false);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, keepWorldPlacement: false);
        }
        var (canvas, column, controller) = MenuFrame.Screen<ColouringCanvas>(root, 30);

        var back = Theme.BackButton(column);
        Theme.PlaceTopLeft(back, 50, 100, 160, 160);
        back.OnClick.AddListener(controller.OnBackPressed);

        var life = Theme.Button(column, "Bring it to life", "Bring it to life", Theme.Mint, 52);
        life.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(600, 160), new Vector2(-50, -100));
        MenuFrame.Localise(life.GetComponentInChildren<Label>(includeInactive: true)!, "bring_to_life");
        // The icon covers 20 to 140 from the left edge, so the text starts at 150 to stay clear of
        // it.
        life.GetComponentInChildren<Label>(includeInactive: true)!.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, new Vector2(150, 16), new Vector2(-24, -16));
        Icon(life, "life", 120, new Vector2(20, 0));
        life.OnClick.AddListener(controller.BringToLife);

        var sheet = Theme.Card(column, "Sheet");
        // Leaves 760 below for the controls card, whose top is at 740, and 290 above for the
        // header buttons, which reach down to 260.
        sheet.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, new Vector2(30, 760), new Vector2(-30, -290));
        var mask = UiFactory.Element(sheet, "Page").SceneObject;
        mask.GetComponent<RectTransform>()!.Stretch(20);
        var view = mask.AddComponent<PaintView>();
        controller.view = view;

        var card = Theme.Card(column, "Controls");
        card.GetComponent<RectTransform>()!.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(30, 30), new Vector2(-30, 740));
        ToolRow(card, controller);
        Palette(card, controller);
        ActionRow(card, controller);

        // A message over the top of the page (a damaged save replaced, an export done); it hides again by itself.
        var note = UiFactory.Panel(column, "Notice", Theme.Cream, 40);
        // Hangs 300 to 470 below the top edge, so it covers the upper part of the sheet, which
        // begins at 290.
        note.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -470), new Vector2(-60, -300));
        note.SceneObject.AddComponent<Shadow>();
        controller.notice = Theme.Text(note, "Text", "", Theme.BodySize, Theme.Ink, bold: true);
        controller.notice.GetComponent<RectTransform>()!.Stretch(24);
        controller.notice.BestFit = true;
        note.SceneObject.SetActive(false);

        controller.pickerPanel = PickerPanel(canvas, controller);
        controller.clearPanel = ClearPanel(canvas, controller);
        return controller;
    }

    static void ToolRow(Component card, ColouringCanvas controller)
    {
        var buttons = new List<(Button Button, CanvasTool Tool)>();
        for (var i = 0; i < ToolButtons.Length; i++)
        {
            var (icon, tool, colour) = ToolButtons[i];
            var button = Round(card, icon, colour, Tools, new Vector2(30 + i * (Tools + 10), -30));
            button.OnClick.AddListener(() => controller.Choose(tool));
            buttons.Add((button, tool));
        }
        var sizes = new List<(Button Button, BrushSize Size)>();
        foreach (var (size, index) in new[] { BrushSize.Small, BrushSize.Medium, BrushSize.Large }.Select((s, i) => (s, i)))
        {
            // Five tool places are skipped, then 20 more separate the groups: Small starts at 30 +
            // 5 * 118 + 20 = 640. The 5 must follow the length of ToolButtons.
            var button = Round(card, "Size " + size.ToString().ToLowerInvariant(), Theme.Cream, Tools, new Vector2(30 + (5 + index) * (Tools + 10) + 20, -30));
            var dot = UiFactory.Panel(button, "Dot", Theme.Ink, 60);
            var d = 18 + index * 26;
            dot.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(d, d));
            dot.RaycastTarget = false;
            button.OnClick.AddListener(() => controller.Choose(size));
            sizes.Add((button, size));
        }
        // The chosen tool and size stand out with a thick ring.
        controller.ChoiceChanged += () =>
        {
            foreach (var (button, tool) in buttons)
            {
                Ring(button, tool == controller.Tool);
            }
            foreach (var (button, size) in sizes)
            {
                // The pattern takes in all three tools before && applies, so a size is ringed only
                // while crayon, felt tip or eraser is chosen; with the bucket or the hand no size
                // is.
                Ring(button, size == controller.Size && controller.Tool is CanvasTool.Crayon or CanvasTool.FeltTip or CanvasTool.Eraser);
            }
        };
    }

    static void Palette(Component card, ColouringCanvas controller)
    {
        var swatches = new List<(Image Image, uint Colour)>();
        var colours = ColouringPalette.Colours;
        for (var i = 0; i < colours.Count; i++)
        {
            var (name, colour) = colours[i];
            // Eight to a row, filled left to right: index 9 is column 1 of row 1, at (136, -288).
            // Three rows end at 492; a fourth would end at 600 and run into the action row at 570.
            var at = new Vector2(30 + i % 8 * (Swatch + 10), -(180 + i / 8 * (Swatch + 12)));
            var button = Round(card, "Colour " + name, ColouringPalette.ToColor(colour), Swatch, at);
            var image = button.GetComponent<Image>()!;
            image.OutlineColor = new Color(200, 200, 210, 255);
            image.OutlineWidth = 3;
            button.OnClick.AddListener(() => controller.Choose(colour));
            swatches.Add((image, colour));
        }
        // Right of the colours: the picker, for any other colour, over the chosen colour.
        var picker = Round(card, "Colour picker", Color.White, Swatch, new Vector2(30 + 8 * (Swatch + 10) + 24, -180));
        Icon(picker, "picker", Swatch - 12, Vector2.Zero, centred: true);
        // Reads pickerPanel when pressed, because Build assigns that field only after the palette
        // is made.
        picker.OnClick.AddListener(() => controller.pickerPanel?.SetActive(true));
        var chosen = UiFactory.Panel(card, "Chosen colour", Color.White, 40);
        // As tall as two swatches and their gap, it stands beside the second and third rows, from
        // 288 to 492.
        chosen.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(Swatch, 2 * Swatch + 12), new Vector2(30 + 8 * (Swatch + 10) + 24, -(180 + Swatch + 12)));
        chosen.RaycastTarget = false;
        chosen.OutlineColor = Theme.Ink;
        chosen.OutlineWidth = 6;
        controller.ChoiceChanged += () =>
        {
            chosen.Color = ColouringPalette.ToColor(controller.Colour);
            foreach (var (image, colour) in swatches)
            {
                // A colour from the picker may match no swatch; then they all go back to thin grey
                // and only the chosen-colour panel shows it.
                image.OutlineColor = colour == controller.Colour ? Theme.Ink : new Color(200, 200, 210, 255);
                image.OutlineWidth = colour == controller.Colour ? 10 : 3;
            }
        };
    }

    /// <summary>
    /// Zoom in and out use reciprocal factors, 1.5 and 1 / 1.5, so one press of each multiplies to
    /// 1. The lambdas look up view and clearPanel at press time; clearPanel is still unset when
    /// this row is built.
    /// </summary>
    static void ActionRow(Component card, ColouringCanvas controller)
    {
        (string Icon, Color Colour, Action Act)[] actions =
        [
            ("undo", Theme.Sky, controller.UndoStep), ("redo", Theme.Sky, controller.RedoStep),
            ("zoom-in", Theme.Grape, () => controller.view?.ZoomBy(1.5f)), ("zoom-out", Theme.Grape, () => controller.view?.ZoomBy(1 / 1.5f)),
            ("clear", Theme.Coral, () => controller.clearPanel?.SetActive(true)),
            ("export", Theme.Mint, () => controller.ExportPng()), ("print", Theme.Tangerine, () => controller.Print()),
        ];
        for (var i = 0; i < actions.Length; i++)
        {
            var (icon, colour, act) = actions[i];
            // Seven buttons of 120 with gaps of 20 span 30 to 990 across, and their lower edge is
            // at 690 in a card 710 high.
            var button = Round(card, icon, colour, 120, new Vector2(30 + i * 140, -570));
            button.OnClick.AddListener(act);
        }
    }

    static SceneObject PickerPanel(Canvas canvas, ColouringCanvas controller)
    {
        var (panel, card) = ProductMenuTemplate.Panel(canvas, "Picker panel", 760);
        var field = UiFactory.Element(card, "Field").SceneObject.AddComponent<PickArea>();
        field.GetComponent<RectTransform>()!.Stretch(50);
        field.Texture = PickerField();
        field.Picked += controller.PickColour;
        panel.SetActive(false);
        return panel;
    }

    static SceneObject ClearPanel(Canvas canvas, ColouringCanvas controller)
    {
        var (panel, card) = ProductMenuTemplate.Panel(canvas, "Clear panel", 520);
        var clear = Round(card, "Yes", Theme.Coral, 220, Vector2.Zero);
        // Replaces the corner placement Round gave; offsets of 170 either side of the centre leave
        // 120 between the two buttons.
        clear.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 220), new Vector2(-170, 0));
        Icon(clear, "clear", 150, Vector2.Zero, centred: true);
        clear.OnClick.AddListener(controller.ClearPage);
        var keep = Round(card, "No", Theme.Mint, 220, Vector2.Zero);
        keep.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 220), new Vector2(170, 0));
        Icon(keep, "crayon", 150, Vector2.Zero, centred: true);
        keep.OnClick.AddListener(() => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A round picture button placed by its top-left corner in the card.</summary>
    static Button Round(Component parent, string name, Color colour, float size, Vector2 topLeft)
    {
        var button = UiFactory.Button(parent, name, "", colour, Color.White, 40, cornerRadius: size / 2);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(size, size), topLeft);
        // Other names get a plain disc, and the caller adds a dot or an icon if it wants one. A
        // new action needs its name here as well as in CanvasIcons, or its button stays blank.
        if (ToolButtons.Any(t => t.Icon == name) || name is "undo" or "redo" or "zoom-in" or "zoom-out" or "clear" or "export" or "print")
        {
            Icon(button, name, size * 0.7f, Vector2.Zero, centred: true);
        }
        return button;
    }

    static void Icon(Component button, string icon, float size, Vector2 offset, bool centred = false)
    {
        var picture = UiFactory.Element(button, "Icon").SceneObject.AddComponent<RawImage>();
        picture.Texture = CanvasIcons.Get(icon);
        picture.RaycastTarget = false;
        picture.GetComponent<RectTransform>()!.Place(centred ? new Vector2(0.5f, 0.5f) : new Vector2(0, 0.5f), new Vector2(size, size), offset);
    }

    static void Ring(Button button, bool on)
    {
        if (button.GetComponent<Image>() is { } image)
        {
            image.OutlineColor = Theme.Ink;
            image.OutlineWidth = on ? 10 : 0;
        }
    }

    /// <summary>The picker's field of colours, drawn from the same formula it picks by.</summary>
    static Texture PickerField()
    {
        const int w = 360, h = 160;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Dividing by w - 1 and h - 1 makes the last column and row reach exactly 1, so
                // the field covers the full range from 0 to 1 both ways.
                var (r, g, b) = PaintLayer.Unpack(ColouringCanvas.PickerColour(new Vector2(x / (w - 1f), y / (h - 1f))));
                // Four bytes a pixel, row by row: x = 2, y = 1 starts at (360 + 2) * 4 = 1448.
                var i = (y * w + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
            }
        }
        return new Texture(w, h, pixels, "picker field");
    }
}
