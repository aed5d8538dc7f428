/*
 * Builds the help screen as a template from one table of steps. Build lays out the frame, calls
 * Pages once for each language, and hands the two finished stacks to the HelpMenu on the root. The
 * step texts sit in the table in both languages instead of going through localisation keys, so new
 * wording belongs in Steps.
 */
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>The help menu: three illustrated steps in each language and the music switch.</summary>
public static class HelpMenuTemplate
{
    static readonly (string Symbol, string English, string Gujarati)[] Steps =
    [
        ("1", "Print a page and colour it in.", "એક પાનું છાપો અને તેમાં રંગ ભરો."),
        ("2", "Point the camera at your page.", "કૅમેરાને તમારા પાના તરફ રાખો."),
        ("3", "Hold still and watch it come alive!", "સ્થિર રાખો અને તેને જીવંત થતું જુઓ!"),
    ];

    public static Template Build() => Template.Create("HelpMenu", root =>
    {
        var canvas = MenuFrame.Build<HelpMenu>(root, "help_title", "Help");
        var menu = root.GetComponent<HelpMenu>()!;
        menu.englishImages = [Pages(canvas, "English pages", s => s.English)];
        menu.gujaratiImages = [Pages(canvas, "Gujarati pages", s => s.Gujarati)];

        var card = Theme.CardAt(canvas, "Music card", 1900, 260);
        var toggle = UiFactory.Toggle(card, "Music switch", "Music off", 130, Theme.Cream, Theme.Grape, Theme.Ink);
        toggle.GetComponent<RectTransform>()!.Stretch(65);
        MenuFrame.Localise(toggle.GetComponentInChildren<Label>(includeInactive: true)!, "music_off");
        // The target is given by method name, and the switch's own new value is passed as the
        // argument.
        toggle.OnValueChanged.AddPersistentListener(menu, nameof(HelpMenu.ToggleAudioBg), PersistentArgument.EventValue);
        menu.audioBgToggle = toggle;
    });

    static SceneObject Pages(Component canvas, string name, Func<(string Symbol, string English, string Gujarati), string> text)
    {
        var pages = UiFactory.Element(canvas, name);
        // The strip runs from 340 to 1840 below the top. Three cards of 470 and two gaps of 40
        // fill 1490 of its 1500 units, so a fourth step needs a new layout, and Theme.TileColours,
        // indexed by step, must reach index 3.
        pages.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(60, -1840), new Vector2(-60, -340));
        var list = pages.SceneObject.AddComponent<ListLayout>();
        list.Direction = ListDirection.Vertical;
        list.Spacing = 40;
        list.StretchChildren = true;
        for (var i = 0; i < Steps.Length; i++)
        {
            var step = Steps[i];
            var card = Theme.Card(list, "Step " + step.Symbol);
            MenuFrame.Size(card, 470);
            var badge = UiFactory.Panel(card, "Badge", Theme.TileColours[i], 110);
            badge.RaycastTarget = false;
            badge.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(220), new Vector2(50, 0));
            UiFactory.Label(badge, "Number", step.Symbol, 130, Raylib_cs.Color.White, bold: true);
            var words = Theme.Text(card, "Text", text(step), 64, bold: true);
            words.HorizontalAlignment = Tintaria.Text.HorizontalAlignment.Left;
            // The badge spans 50 to 270 from the card's left edge, so text starting at 320 clears
            // it by 50.
            words.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, new Vector2(320, 30), new Vector2(-40, -30));
        }
        return pages.SceneObject;
    }
}
