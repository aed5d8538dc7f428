/*
 * Builds the screen that shows one book's drawings, as a template. The grid is left empty and its
 * transform is stored as the ModelMenu's content, the parent for the drawings. The confirmation
 * panel reuses ProductMenuTemplate.Panel, which returns it hidden along with a card to fill.
 */
using Lumo.Catalogue;
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host.UI;
using Image = Tintaria.Host.UI.Image;

namespace Lumo.Shell;

/// <summary>The drawing menu: the book's title picture, a card with the drawings, a back button and the delete confirmation.</summary>
public static class ModelMenuTemplate
{
    public static Template Build() => Template.Create("ModelMenu", root =>
    {
        var (screen, canvas, menu) = MenuFrame.Screen<ModelMenu>(root, maxWidth: MenuFrame.WideWidth);
        menu.backButton = Theme.BackButton(canvas);
        Theme.PlaceTopLeft(menu.backButton, 50, 100, 160, 160);

        // The picture and the text label below share the top of the screen (70 to 330 and 110 to
        // 280), and the menu gets both.
        var title = UiFactory.Element(canvas, "Book title").SceneObject.AddComponent<Image>();
        title.PreserveAspect = true;
        title.RaycastTarget = false;
        Theme.PlaceTopCentre(title, 70, 680, 260);
        menu.bookImageTitle = title;
        var titleText = Theme.Title(canvas, "Book name", "");
        Theme.PlaceTopCentre(titleText, 110, 680, 170);
        menu.bookTitleLabel = titleText;

        var shelf = Theme.CardAt(canvas, "Drawings", 380, 1880);
        var grid = UiFactory.ScrollGrid(shelf, "Drawings", new Vector2(440, 520), new Vector2(40, 44), new Padding(10, 10, 44, 44));
        // The scroll area is the grid's parent, so that is stretched to the shelf; the grid itself
        // is the scrolled content.
        grid.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Stretch(10);
        grid.Columns = 0;
        menu.content = grid.Transform;

        var (panel, card) = ProductMenuTemplate.Panel(screen, "Confirmation panel", 640);
        menu.yesNoPanel = panel;
        // The question names the drawing and is written when the panel opens.
        var question = Theme.Text(card, "Question", "", Theme.HeadingSize, Theme.Ink, bold: true);
        question.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(50, -340), new Vector2(-50, -60));
        menu.panelTitleClear = question;
        // Yes and No are handed over as fields, with no listener named here. Each is 340 wide and
        // centred 200 to its side of the middle, which leaves 60 between them.
        menu.yesButton = Theme.Button(card, "Yes", "Yes", Theme.Coral);
        MenuFrame.Localise(menu.yesButton.GetComponentInChildren<Label>(includeInactive: true)!, "yes");
        menu.yesButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(340, 160), new Vector2(-200, 70));
        menu.NoButton = Theme.Button(card, "No", "No", Theme.Mint);
        MenuFrame.Localise(menu.NoButton.GetComponentInChildren<Label>(includeInactive: true)!, "no");
        menu.NoButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(340, 160), new Vector2(200, 70));
    });
}
