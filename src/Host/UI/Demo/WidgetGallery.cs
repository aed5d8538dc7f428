/*
 * Builds a sample canvas by stacking fixed bands down the screen: background, title card, button
 * row, settings card and book shelf. Build checks the world, creates the canvas and runs the
 * section methods in drawing order, since later siblings cover earlier ones. Card supplies the
 * white panels for three of the sections, and BookShelf calls BookTile for each entry in Books.
 * The listeners added here only write to the log.
 */
using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Text;

namespace Tintaria.Host.UI.Demo;

/// <summary>
/// A screen with every widget, laid out for a 1080×2340 portrait phone: a gradient background with bubbles, a
/// title card, rounded buttons, a music switch, a download bar, and a scrolling grid of books, with English and
/// Gujarati labels. For looking at the widgets and for trying them by hand.
/// </summary>
public static class WidgetGallery
{
    static readonly Color Ink = new(45, 52, 84, 255);
    static readonly Color Cream = new(255, 251, 240, 255);
    static readonly Color Sunshine = new(255, 200, 61, 255);
    static readonly Color Coral = new(255, 112, 98, 255);
    static readonly Color Sky = new(72, 166, 246, 255);
    static readonly Color Mint = new(46, 204, 155, 255);
    static readonly Color Grape = new(146, 110, 245, 255);
    static readonly Color Tangerine = new(255, 145, 50, 255);
    static readonly Color Bubblegum = new(240, 98, 146, 255);

    /// <summary>
    /// One tile per entry, in this order. The English name doubles as object name, caption and log
    /// text, and its first character becomes the badge initial, so it must not be empty.
    /// </summary>
    static readonly (string English, string Gujarati, Color Color)[] Books =
    [
        ("Animals", "પ્રાણીઓ", Coral), ("Birds", "પક્ષીઓ", Sky), ("Fruits", "ફળો", Mint),
        ("Vehicles", "વાહનો", Grape), ("Ocean", "સમુદ્ર", Tangerine), ("Flowers", "ફૂલો", Bubblegum),
        ("Dinosaurs", "ડાયનાસોર", Mint), ("Farm", "ખેતર", Sunshine), ("Space", "અવકાશ", Sky),
        ("Insects", "જીવજંતુ", Coral), ("Festivals", "તહેવારો", Grape), ("Shapes", "આકારો", Tangerine),
    ];

    /// <summary>Builds the screen in <paramref name="world"/> and returns its canvas.</summary>
    public static Canvas Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // CreateCanvas is given no world, so this check keeps the gallery from being requested for
        // one world while another is current.
        if (World.Current != world)
        {
            throw new InvalidOperationException("The widget gallery is built in the running world.");
        }
        var canvas = UiFactory.CreateCanvas("Widget Gallery");
        Background(canvas);
        TitleCard(canvas);
        ButtonRow(canvas);
        SettingsCard(canvas);
        BookShelf(canvas);
        return canvas;
    }

    static void Background(Canvas canvas)
    {
        var sky = UiFactory.Element(canvas, "Background").SceneObject.AddComponent<RawImage>();
        sky.Texture = UiFactory.Gradient(new Color(150, 214, 255, 255), new Color(255, 214, 236, 255), "gallery sky");
        sky.RaycastTarget = false;
        (float X, float Y, float Size, byte Alpha)[] bubbles =
        [
            (90, 180, 220, 60), (960, 90, 300, 50), (1000, 1350, 180, 60), (60, 1250, 130, 70),
            (140, 2250, 260, 50), (900, 2200, 140, 60), (540, 1210, 90, 70),
        ];
        foreach (var (x, y, size, alpha) in bubbles)
        {
            // Half the size as corner radius turns the square panel into a circle.
            var bubble = UiFactory.Panel(canvas, "Bubble", new Color((byte)255, (byte)255, (byte)255, alpha), size / 2);
            bubble.RaycastTarget = false;
            // X and Y give the centre, measured right and down from the top-left corner; this
            // converts them to the corner's offset with y pointing up. The first bubble, centred
            // at (90, 180) and 220 wide, gets (-20, -70), so it hangs 20 units off the left edge.
            bubble.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(size), new Vector2(x - size / 2, -(y - size / 2)));
        }
    }

    static void TitleCard(Canvas canvas)
    {
        var card = Card(canvas, "Title Card", 110, 430);
        var title = UiFactory.Label(card, "Title", "Tintaria", 150, Coral, bold: true);
        // The card is 430 high, so the title fills 200 to 390 units above its bottom edge; the
        // taglines below use 110 to 190 and 30 to 105, which keeps the three boxes apart.
        title.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -230), new Vector2(-40, -40));
        title.SceneObject.AddComponent<Shadow>().EffectColor = new Color(255, 200, 61, 255);
        // Rendering flips the sign of y, so -6 drops the shadow 6 units down, with 5 to the right.
        title.GetComponent<Shadow>()!.EffectDistance = new Vector2(5, -6);
        var english = UiFactory.Label(card, "Tagline", "Colour a page and watch it <color=#2ECC9B><b>come alive!</b></color>", 54, Ink);
        english.Wrap = false;
        english.BestFit = true;
        english.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(50, 110), new Vector2(-50, 190));
        var gujarati = UiFactory.Label(card, "Tagline Gujarati", "ચિત્રમાં રંગ ભરો અને તેને જીવંત થતું જુઓ!", 48, Grape);
        gujarati.Wrap = false;
        gujarati.BestFit = true;
        gujarati.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(50, 30), new Vector2(-50, 105));
    }

    static void ButtonRow(Canvas canvas)
    {
        // Spans 590 to 790 below the top, between the title card's end at 540 and the settings
        // card's start at 850. The height of 200 given to each button equals this band.
        var row = UiFactory.Element(canvas, "Buttons").Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -790), new Vector2(-60, -590));
        var list = row.SceneObject.AddComponent<ListLayout>();
        list.Direction = ListDirection.Horizontal;
        list.Spacing = 30;
        list.StretchChildren = true;
        (string Caption, Color Color)[] buttons = [("Play", Mint), ("Help", Sky), ("Options", Grape)];
        foreach (var (caption, color) in buttons)
        {
            var button = UiFactory.Button(row, caption, caption, color, Color.White, 70);
            button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 200);
            button.OnClick.AddListener(() => Log.Info($"Widget gallery: {caption} pressed"));
        }
    }

    static void SettingsCard(Canvas canvas)
    {
        var card = Card(canvas, "Settings Card", 850, 380);
        var toggle = UiFactory.Toggle(card, "Music Toggle", "Music  ·  સંગીત", 110, Cream, Mint, Ink);
        toggle.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -160), new Vector2(-60, -50));
        // Set before the listener is added, so building the gallery does not log a music change.
        toggle.IsOn = true;
        toggle.OnValueChanged.AddListener(on => Log.Info($"Widget gallery: music {(on ? "on" : "off")}"));
        var progressText = UiFactory.Label(card, "Download Text", "Downloading Lion…  <b>65%</b>", 50, Ink, alignment: HorizontalAlignment.Left);
        progressText.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 120), new Vector2(-60, 190));
        var fill = UiFactory.ProgressBar(card, "Download Bar", new Color(255, 233, 196, 255), Tangerine, 32);
        // A fixed sample value, not linked to the label above; change the 65% text together with
        // it.
        fill.FillAmount = 0.65f;
        // ProgressBar returns the filled part, so the bar as a whole is placed through its parent.
        fill.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 45), new Vector2(-60, 109));
    }

    static void BookShelf(Canvas canvas)
    {
        var heading = UiFactory.Label(canvas, "Shelf Heading", "My books  ·  મારી ચોપડીઓ", 66, Ink, bold: true, HorizontalAlignment.Left);
        heading.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(80, -1360), new Vector2(-60, -1270));
        var shelf = Card(canvas, "Shelf", 1380, 900);
        // Twelve books in three columns make four rows; at 300 units a row they need at least
        // 1200, more than the 900-unit shelf, so the grid has to scroll.
        var grid = UiFactory.ScrollGrid(shelf, "Books", new Vector2(280, 300), new Vector2(36, 36), new Padding(30, 30, 36, 36));
        grid.GetComponent<RectTransform>()!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Stretch(10);
        grid.Columns = 3;
        foreach (var (english, gujarati, color) in Books)
        {
            BookTile(grid, english, gujarati, color);
        }
    }

    static void BookTile(GridLayout grid, string english, string gujarati, Color color)
    {
        // Created with an empty caption, whose label is then fetched before the Gujarati and
        // initial labels exist; adding those first could make the search return the wrong one.
        var tile = UiFactory.Button(grid, english, "", color, Color.White, cornerRadius: 44);
        // The caption goes at the bottom; a badge with the initial fills the top.
        var caption = tile.GetComponentInChildren<Label>()!;
        caption.Text = english;
        caption.FontSize = 46;
        caption.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(12, 54), new Vector2(-12, 110));
        var below = UiFactory.Label(tile, "Gujarati", gujarati, 38, new Color(255, 255, 255, 230));
        below.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(12, 12), new Vector2(-12, 60));
        var badge = UiFactory.Panel(tile, "Badge", new Color(255, 255, 255, 235), 80);
        badge.RaycastTarget = false;
        // In a 300-unit tile the badge covers 116 to 276 above the bottom, just clear of the
        // English caption, which ends at 110.
        badge.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(160), new Vector2(0, -24));
        var initial = UiFactory.Label(badge, "Initial", english[..1], 96, color, bold: true);
        initial.RaycastTarget = false;
        tile.OnClick.AddListener(() => Log.Info($"Widget gallery: {english} book pressed"));
    }

    /// <summary>A white rounded card across the screen, <paramref name="top"/> units below the top edge.</summary>
    static Image Card(Canvas canvas, string name, float top, float height)
    {
        var card = UiFactory.Panel(canvas, name, new Color(255, 255, 255, 245), 56);
        // Offsets run upwards from the top edge, hence the minus signs: top 110 and height 430
        // give -540 and -110.
        card.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -(top + height)), new Vector2(-60, -top));
        var shadow = card.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(60, 40, 120, 40);
        shadow.EffectDistance = new Vector2(0, -14);
        return card;
    }
}
