/*
 * Builds the book shelf, the menu that leads to the others, as a template. Build lays out the
 * title, an empty scroll grid for the books, two cards made by TryCard and a bottom row of
 * actions, then adds three hidden panels. Buttons made through MenuFrame.Action name a ProductMenu
 * method to call, and widgets needed later are stored in that menu's fields. Panel and CardHeading
 * are shared by the pop-ups, and ModelMenuTemplate uses Panel as well.
 */
using System.Numerics;
using Lumo.Catalogue;
using Lumo.Localisation;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host.UI;
using Image = Tintaria.Host.UI.Image;

namespace Lumo.Shell;

/// <summary>The book shelf: the app's name, a card with the books, the colouring book, the demo book, help, options,
/// share, and its panels.</summary>
public static class ProductMenuTemplate
{
    public static Template Build() => Template.Create("ProductMenu", root =>
    {
        var (screen, canvas, menu) = MenuFrame.Screen<ProductMenu>(root, maxWidth: MenuFrame.WideWidth);
        Bubbles(screen);
        var title = UiFactory.Label(canvas, "Title", "Tintaria", 150, Theme.Coral, bold: true);
        title.SceneObject.AddComponent<Shadow>().EffectColor = Theme.Sunshine;
        // Fetched again because the chained assignment above returns the colour instead of the
        // Shadow.
        title.GetComponent<Shadow>()!.EffectDistance = new Vector2(5, -6);
        Theme.PlaceTopCentre(title, 70, 900, 220);
        var heading = MenuFrame.Localise(Theme.Text(canvas, "Heading", "Books", Theme.HeadingSize, Theme.Ink, bold: true), "books");
        Theme.PlaceTopCentre(heading, 280, 900, 90);

        var shelf = Theme.CardAt(canvas, "Shelf", 400, 1080);
        // Two columns need 2 × 440 + 40 + 20 of padding = 940 units; a third raises that to 1420.
        // Changing the cell width therefore changes how many books fit side by side.
        var grid = UiFactory.ScrollGrid(shelf, "Books", new Vector2(440, 560), new Vector2(40, 44), new Padding(10, 10, 44, 44));
        grid.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Stretch(10);
        // As many columns as the window's width holds: two in a portrait window, more in a landscape one.
        grid.Columns = 0;
        // No books are created here; they belong under this transform.
        menu.content = grid.Transform;

        Colouring(canvas, menu);
        Demo(canvas, menu);
        BottomRow(canvas, menu);
        // The language pop-up lies on top: it is the one to answer first.
        menu.contactUs = ContactPopUp(screen, menu);
        menu.languagePopUp = LanguagePopUp(screen, menu);
        menu.quitPanel = QuitPanel(screen, menu);
    });

    static void Bubbles(Component canvas)
    {
        (float X, float Y, float Size)[] bubbles = [(110, 200, 240), (990, 140, 300), (1010, 1900, 200), (70, 1700, 150), (540, 2300, 260)];
        foreach (var (x, y, size) in bubbles)
        {
            // A corner radius of half the side turns the square panel into a circle.
            var bubble = UiFactory.Panel(canvas, "Bubble", new Color(255, 255, 255, 70), size / 2);
            bubble.RaycastTarget = false;
            // Place takes the top-left corner, so half the size is subtracted from the centre. The
            // first bubble, (110, 200, 240), lands at (-10, -80) and hangs 10 units over the left
            // edge.
            bubble.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(size), new Vector2(x - size / 2, -(y - size / 2)));
        }
    }

    /// <summary>The colouring book's card, above the demo's and laid out like it: its Colour button opens the
    /// colouring scene, its PDF button the book to print.</summary>
    static void Colouring(Component canvas, ProductMenu menu) =>
        TryCard(canvas, menu, "Colouring", 1515, "Colour your own pages!", "colouring_hint",
            ("Colour", "colour", Theme.Mint, nameof(ProductMenu.ColouringBookPressed)), AppSettings.ColouringBookPdfUrl);

    /// <summary>
    /// The colouring card ends at 1515 + 230 = 1745, so a top of 1780 leaves a gap of 35.
    /// </summary>
    static void Demo(Component canvas, ProductMenu menu) =>
        TryCard(canvas, menu, "Demo", 1780, "New here? Try the demo page!", "demo_hint",
            ("Demo", "demo_book", Theme.Tangerine, nameof(ProductMenu.DemoBookPressed)), AppSettings.DemoPagePdfUrl);

    /// <summary>
    /// Makes one card with a hint on the left and two buttons on the right: one runs the given
    /// operation, the other opens the given PDF address. Both cards share this layout, so a change
    /// here moves both.
    /// </summary>
    static void TryCard(Component canvas, ProductMenu menu, string name, float top, string hint, string hintKey,
        (string Caption, string Key, Color Colour, string Operation) open, string pdfUrl)
    {
        var card = Theme.CardAt(canvas, name + " card", top, 230);
        var text = MenuFrame.Localise(Theme.Text(card, "Text", hint, 46, Theme.Grape, bold: true), hintKey);
        text.HorizontalAlignment = Tintaria.Text.HorizontalAlignment.Left;
        text.Wrap = true;
        // Measured from the right edge, the PDF button covers 40 to 210 and the open button 230 to
        // 480. Ending the text at 500 keeps it 20 clear of them.
        text.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, new Vector2(50, 15), new Vector2(-500, -15));
        var button = MenuFrame.Action(card, open.Caption, open.Key, open.Caption, open.Colour, menu, open.Operation);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(250, 150), new Vector2(-230, 0));
        var pdf = Theme.Button(card, name + " PDF", "PDF", Theme.Sky);
        pdf.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(170, 150), new Vector2(-40, 0));
        // Both cards call the same handler; the address stored in StringValue is what tells them
        // apart.
        pdf.OnClick.AddPersistentListener(menu, nameof(ProductMenu.OnPlaneDownloadPdfPressed), PersistentArgument.String).StringValue = pdfUrl;
    }

    static void BottomRow(Component canvas, ProductMenu menu)
    {
        var row = UiFactory.Element(canvas, "Actions").Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 90), new Vector2(-60, 260));
        (string Name, string Key, Color Colour, string Operation)[] actions =
        [
            ("Help", "help_title", Theme.Sky, nameof(ProductMenu.OnHelpPressed)),
            ("Options", "options_title", Theme.Grape, nameof(ProductMenu.OnOptionsMenuPressed)),
            ("Share", "share", Theme.Mint, nameof(ProductMenu.ShareButtonPressed)),
        ];
        // The name doubles as the English caption, next to its localisation key.
        for (var i = 0; i < actions.Length; i++)
        {
            var (name, key, colour, operation) = actions[i];
            var button = MenuFrame.Action(row, name, key, name, colour, menu, operation);
            // Each button takes a third of the row by its anchors: i = 1 spans 1/3 to 2/3. The
            // float divisor matters, as integer division would give 0 for each i here. The 18-unit
            // insets leave 36 between neighbours, and a fourth action needs a new divisor.
            button.GetComponent<RectTransform>()!.Set(new Vector2(i / 3f, 0), new Vector2((i + 1) / 3f, 1), new Vector2(18, 0), new Vector2(-18, 0));
        }
    }

    /// <summary>A hidden panel over the whole menu: a shade and a centred card of <paramref name="height"/> units.</summary>
    public static (SceneObject Panel, Image Card) Panel(Component canvas, string name, float height)
    {
        var panel = UiFactory.Element(canvas, name);
        Theme.Shade(panel);
        var card = Theme.Card(panel, "Card");
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(920, height));
        // Callers go on filling the card after it is hidden, which is why label lookups inside a
        // panel pass includeInactive.
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, card);
    }

    /// <summary>A heading across the top of a panel's card.</summary>
    public static Label CardHeading(Component card, string key, string text, float top = 50, float height = 130)
    {
        var heading = MenuFrame.Localise(Theme.Text(card, "Heading", text, Theme.HeadingSize, Theme.Coral, bold: true), key);
        // Offsets count downwards from the card's top as negative numbers: the defaults give a
        // strip from -50 to -180.
        heading.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -(top + height)), new Vector2(-40, -top));
        return heading;
    }

    static SceneObject QuitPanel(Component canvas, ProductMenu menu)
    {
        var (panel, card) = Panel(canvas, "Quit panel", 560);
        // This question gets a strip of 200 instead of 130, with wrapping on, so a long
        // translation can run to a second line. It ends at 270, 60 above the buttons in the
        // 560-unit card.
        CardHeading(card, "quit_title", "Do you want to quit?", 70, 200).Wrap = true;
        var yes = MenuFrame.Action(card, "Yes", "yes", "Yes", Theme.Coral, menu, nameof(ProductMenu.QuitApplication));
        yes.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(340, 160), new Vector2(-200, 70));
        var no = MenuFrame.Action(card, "No", "no", "No", Theme.Mint, menu, nameof(ProductMenu.OpenCloseQuitPanel));
        no.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(340, 160), new Vector2(200, 70));
        return panel;
    }

    static SceneObject ContactPopUp(Component canvas, ProductMenu menu)
    {
        // The 1160 units are shared out from the top: heading to 180, the two texts at 200 to 470
        // and 500 to 770, the switch at 775 to 885, and the OK button from 940. Growing one part
        // means moving those below it.
        var (panel, card) = Panel(canvas, "Contact pop-up", 1160);
        CardHeading(card, "contact_title", "Contact us");
        // These texts come straight from DeviceInfo without a localisation key, and the menu keeps
        // both labels.
        menu.indiaPopUpText = ContactText(card, "India", DeviceInfo.INDIA_POPUP_TEXT, 200);
        menu.usaPopUpText = ContactText(card, "USA", DeviceInfo.USA_POPUP_TEXT, 500);
        DontShowAgain(panel, -250);
        var ok = MenuFrame.Action(card, "OK", "ok", "OK", Theme.Mint, menu, nameof(ProductMenu.OnOkPressed));
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(420, 160), new Vector2(0, 60));
        return panel;
    }

    static Label ContactText(Component card, string name, string text, float top)
    {
        var label = Theme.Text(card, name, text, 46);
        // The label is 270 high: a top of 200 gives offsets of -200 and -470.
        label.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -(top + 270)), new Vector2(-60, -top));
        return label;
    }

    /// <summary>The pop-up's "don't show again" switch: a direct child named "Toggle", <paramref name="y"/> units from the centre.</summary>
    static void DontShowAgain(SceneObject panel, float y)
    {
        // The switch hangs on the panel, not the card. The card is centred in the panel, so y is
        // also the distance from the card's centre.
        var toggle = UiFactory.Toggle(panel.GetComponent<RectTransform>()!, "Toggle", "Don't show this again", 96, Theme.Cream, Theme.Grape, Theme.Ink);
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 110), new Vector2(0, y));
        MenuFrame.Localise(toggle.GetComponentInChildren<Label>(includeInactive: true)!, "dont_show_again");
    }

    static SceneObject LanguagePopUp(Component canvas, ProductMenu menu)
    {
        // In the 1000-unit card the buttons cover 230 to 390 and 430 to 590 from the top, the
        // switch 615 to 725, and OK starts at 780.
        var (panel, card) = Panel(canvas, "Language pop-up", 1000);
        CardHeading(card, "language_title", "Choose a language");
        // Each language is named in its own script, whatever the current language.
        var english = Theme.Button(card, "English", "English", Theme.Sky);
        english.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(700, 160), new Vector2(0, -230));
        var gujarati = Theme.Button(card, "Gujarati", "ગુજરાતી", Theme.Bubblegum);
        gujarati.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(700, 160), new Vector2(0, -430));
        // The language buttons are left to ChangeLanguages, as in the language menu; only OK is
        // bound to the ProductMenu.
        var languages = card.SceneObject.AddComponent<ChangeLanguages>();
        languages.EnglishButton = english;
        languages.GujaratiButton = gujarati;
        DontShowAgain(panel, -170);
        var ok = MenuFrame.Action(card, "OK", "ok", "OK", Theme.Mint, menu, nameof(ProductMenu.OnLanguagePopUpPressed));
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(420, 160), new Vector2(0, 60));
        return panel;
    }
}
