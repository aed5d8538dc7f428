using System.Numerics;
using Raylib_cs;
using Image = Tintaria.Host.UI.Image;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>
/// The app's look, shared by every menu: a soft sky gradient, white rounded cards, big rounded buttons in bright
/// colours, readable type at phone scale. Menus are designed on a 1080×2340 portrait canvas that scales to the window.
/// </summary>
public static class Theme
{
    public static readonly Color Ink = new(45, 52, 84, 255);
    public static readonly Color Cream = new(255, 251, 240, 255);
    public static readonly Color Sunshine = new(255, 200, 61, 255);
    public static readonly Color Coral = new(255, 112, 98, 255);
    public static readonly Color Sky = new(72, 166, 246, 255);
    public static readonly Color Mint = new(46, 204, 155, 255);
    public static readonly Color Grape = new(146, 110, 245, 255);
    public static readonly Color Tangerine = new(255, 145, 50, 255);
    public static readonly Color Bubblegum = new(240, 98, 146, 255);
    public static readonly Color ShadeColour = new(30, 24, 60, 150);

    /// <summary>Colours handed out in turn to tiles (books, drawings).</summary>
    public static readonly Color[] TileColours = [Coral, Sky, Mint, Grape, Tangerine, Bubblegum, Sunshine];

    public const float TitleSize = 96;
    public const float HeadingSize = 64;
    public const float BodySize = 48;
    public const float ButtonTextSize = 56;
    public const float CornerRadius = 56;

    static Texture? sky;

    /// <summary>A canvas for the app's design: the whole 1080×2340 design fits any window, portrait or landscape.</summary>
    public static Canvas Canvas(string name, int sortingOrder, SceneObject? root = null)
    {
        var canvas = UiFactory.CreateCanvas(name, sortingOrder, root);
        canvas.Expand = true;
        return canvas;
    }

    /// <summary>The full-screen sky behind a menu; it also stops clicks reaching menus below.</summary>
    public static RawImage Background(Component parent)
    {
        var image = UiFactory.Element(parent, "Background").SceneObject.AddComponent<RawImage>();
        image.Texture = sky ??= UiFactory.Gradient(new Color(150, 214, 255, 255), new Color(255, 214, 236, 255), "sky");
        return image;
    }

    /// <summary>A dimmed full-screen shade behind a pop-up; it takes the clicks meant for what lies below.</summary>
    public static Image Shade(Component parent) => UiFactory.Panel(parent, "Shade", ShadeColour);

    /// <summary>A white rounded card, placed by the caller.</summary>
    public static Image Card(Component parent, string name)
    {
        var card = UiFactory.Panel(parent, name, new Color(255, 255, 255, 255), CornerRadius);
        var shadow = card.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(60, 40, 120, 40);
        shadow.EffectDistance = new Vector2(0, -14);
        return card;
    }

    /// <summary>A card across the screen, <paramref name="top"/> units below the top edge.</summary>
    public static Image CardAt(Component parent, string name, float top, float height, float margin = 60)
    {
        var card = Card(parent, name);
        card.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(margin, -(top + height)), new Vector2(-margin, -top));
        return card;
    }

    public static Label Title(Component parent, string name, string text, Color? colour = null)
    {
        var label = UiFactory.Label(parent, name, text, TitleSize, colour ?? Coral, bold: true);
        label.BestFit = true;
        label.Wrap = false;
        return label;
    }

    public static Label Text(Component parent, string name, string text, float size = BodySize, Color? colour = null, bool bold = false) =>
        UiFactory.Label(parent, name, text, size, colour ?? Ink, bold);

    public static Button Button(Component parent, string name, string caption, Color colour, float textSize = ButtonTextSize) =>
        UiFactory.Button(parent, name, caption, colour, Color.White, textSize);

    /// <summary>A round button with a short symbol (back arrow, help mark), placed in a corner by the caller.</summary>
    public static Button RoundButton(Component parent, string name, string symbol, Color colour)
    {
        var button = UiFactory.Button(parent, name, symbol, colour, Color.White, 72, cornerRadius: 80);
        button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(160, 160);
        return button;
    }

    /// <summary>The round back button every screen has in its top-left corner.</summary>
    public static Button BackButton(Component parent) => RoundButton(parent, "Back", "<", Coral);

    /// <summary>Places a rectangle by its top-left corner in design units from the parent's top-left.</summary>
    public static RectTransform PlaceTopLeft(Component element, float x, float y, float width, float height)
    {
        var rect = element.GetComponent<RectTransform>()!;
        rect.Place(new Vector2(0, 1), new Vector2(width, height), new Vector2(x, -y));
        return rect;
    }

    /// <summary>Places a rectangle horizontally centred, <paramref name="y"/> units below the parent's top.</summary>
    public static RectTransform PlaceTopCentre(Component element, float y, float width, float height)
    {
        var rect = element.GetComponent<RectTransform>()!;
        rect.Place(new Vector2(0.5f, 1), new Vector2(width, height), new Vector2(0, -y));
        return rect;
    }
}
