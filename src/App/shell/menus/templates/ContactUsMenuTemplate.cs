/*
 * Builds the contact menu's object tree and stores the two body labels in the menu's fields, so
 * that their texts can be changed later. Region makes both cards alike; only name, key, position,
 * text and band colour differ. The first card spans 420 to 1060 units from the top and the second
 * starts at 1180.
 */
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>The contact menu: the India and USA contact texts on two cards.</summary>
public static class ContactUsMenuTemplate
{
    public static Template Build() => Template.Create("ContactUsMenu", root =>
    {
        var canvas = MenuFrame.Build<ContactUsMenu>(root, "contact_title", "Contact us");
        var menu = root.GetComponent<ContactUsMenu>()!;
        menu.indiaContactText = Region(canvas, "India", "contact_india", 420, DeviceInfo.INDIA_CONTACT_TEXT, Theme.Tangerine);
        menu.usaContactText = Region(canvas, "USA", "contact_usa", 1180, DeviceInfo.USA_CONTACT_TEXT, Theme.Sky);
    });

    static Label Region(Component canvas, string name, string key, float top, string text, Raylib_cs.Color colour)
    {
        // A dark card: the built-in India text is yellow, written for a dark background.
        var card = Theme.CardAt(canvas, name, top, 640);
        card.Color = Theme.Ink;
        var band = UiFactory.Panel(card, "Band", colour, Theme.CornerRadius);
        band.RaycastTarget = false;
        // Anchored to the card's top edge, this makes a full-width strip 150 units high.
        band.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -150), Vector2.Zero);
        var heading = UiFactory.Label(band, "Heading", name, 72, Raylib_cs.Color.White, bold: true);
        MenuFrame.Localise(heading, key);
        var body = Theme.Text(card, "Text", text, 60);
        // Theme.Text defaults to Ink, the card's own colour, and would not show.
        body.Color = Theme.Cream;
        // The top inset of 180 leaves 30 units below the band.
        body.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, new Vector2(50, 40), new Vector2(-50, -180));
        return body;
    }
}
