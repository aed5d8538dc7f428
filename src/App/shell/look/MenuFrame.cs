using System.Numerics;
using Lumo.Localisation;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>The common frame of a full-screen menu template: its canvas, the sky, a title and a round back button.</summary>
public static class MenuFrame
{
    /// <summary>The widest a screen of buttons and texts grows in a landscape window, canvas units.</summary>
    public const float ColumnWidth = 1240;

    /// <summary>The widest a screen of tiles (books, drawings) grows: room for more columns.</summary>
    public const float WideWidth = 3000;

    /// <summary>Builds the frame on a template root; returns the page that holds the menu's contents.</summary>
    public static RectTransform Build<T>(SceneObject root, string titleKey, string title, int sortingOrder = 10) where T : Menu, new()
    {
        var (_, canvas, _) = Screen<T>(root, sortingOrder);
        var heading = Theme.Title(canvas, "Title", title);
        Localise(heading, titleKey);
        Theme.PlaceTopCentre(heading, 120, 640, 150);
        var back = Theme.BackButton(canvas);
        Theme.PlaceTopLeft(back, 50, 115, 160, 160);
        back.OnClick.AddPersistentListener(root.GetComponent<T>()!, nameof(Menu.OnBackPressed));
        return canvas;
    }

    /// <summary>
    /// Makes a template root a full-screen menu of type <typeparamref name="T"/> on its own canvas, with the sky behind
    /// and a page for its contents: the window's full height and at most <paramref name="maxWidth"/> units of its
    /// width, centred. Pop-ups over the whole window go on the canvas itself.
    /// </summary>
    public static (Canvas Canvas, RectTransform Page, T Menu) Screen<T>(SceneObject root, int sortingOrder = 10, float maxWidth = ColumnWidth)
        where T : Menu, new()
    {
        var canvas = Theme.Canvas(root.Name, sortingOrder, root);
        root.AddComponent<RectTransform>();
        var menu = root.AddComponent<T>();
        Theme.Background(canvas);
        return (canvas, Page(canvas, maxWidth), menu);
    }

    /// <summary>A centred column of at most <paramref name="maxWidth"/> units across the whole height of <paramref name="canvas"/>.</summary>
    public static RectTransform Page(Component canvas, float maxWidth)
    {
        var frame = UiFactory.Element(canvas, "Page frame");
        frame.SceneObject.AddComponent<CentredColumn>().MaxWidth = maxWidth;
        return UiFactory.Element(frame, "Page");
    }

    /// <summary>Gives a label a key of the localisation table.</summary>
    public static Label Localise(Label label, string key)
    {
        label.SceneObject.AddComponent<TextLumoLocaliser>().localisedString = new LocalisedString(key);
        return label;
    }

    /// <summary>A big rounded button with a localised caption that calls <paramref name="operation"/> on <paramref name="target"/>.</summary>
    public static Button Action(Component parent, string name, string key, string caption, Color colour, Component target, string operation)
    {
        var button = Theme.Button(parent, name, caption, colour);
        Localise(button.GetComponentInChildren<Label>(includeInactive: true)!, key);
        button.OnClick.AddPersistentListener(target, operation);
        return button;
    }

    /// <summary>A vertical list of buttons in a card, <paramref name="top"/> units below the top of the screen.</summary>
    public static ListLayout ButtonColumn(Component canvas, float top, float height)
    {
        var card = Theme.CardAt(canvas, "Card", top, height);
        var column = UiFactory.Element(card, "Buttons");
        column.Stretch(60);
        var list = column.SceneObject.AddComponent<ListLayout>();
        list.Direction = ListDirection.Vertical;
        list.Spacing = 40;
        list.StretchChildren = true;
        return list;
    }

    /// <summary>Gives a list item its height (a list measures children from a point anchor, not a stretched one).</summary>
    public static void Size(Component element, float height) =>
        element.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(0, height));
}
