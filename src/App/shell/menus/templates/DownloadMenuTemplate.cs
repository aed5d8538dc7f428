/*
 * Builds the download menu's object tree and fills the fields that DownloadMenu works through.
 * ShowProgress writes to the label and bar of the upper card; ShowProblem fills and reveals the
 * lower one, which starts hidden. Both the corner button and the problem card's Back lead to
 * OnLeavePressed, which cancels the open before hiding the menu.
 */
using Lumo.Catalogue;
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>The download menu: a card with the drawing's progress, a back button, and the problem card with its retry.</summary>
public static class DownloadMenuTemplate
{
    public static Template Build() => Template.Create("DownloadMenu", root =>
    {
        var (_, canvas, menu) = MenuFrame.Screen<DownloadMenu>(root);
        var back = Theme.BackButton(canvas);
        Theme.PlaceTopLeft(back, 50, 100, 160, 160);
        back.OnClick.AddPersistentListener(menu, nameof(DownloadMenu.OnLeavePressed));

        // The radius of 170 is half the 340 side, so the square panel becomes a circle.
        var badge = UiFactory.Panel(canvas, "Badge", Theme.Sunshine, 170);
        badge.RaycastTarget = false;
        Theme.PlaceTopCentre(badge, 560, 340, 340);
        UiFactory.Label(badge, "Star", "★", 200, Raylib_cs.Color.White, bold: true);
        var heading = MenuFrame.Localise(Theme.Title(canvas, "Heading", "Getting your drawing ready"), "download_title");
        heading.FontSize = 80;
        Theme.PlaceTopCentre(heading, 960, 960, 130);

        var card = Theme.CardAt(canvas, "Progress card", 1160, 380, 90);
        menu.downloadText = Theme.Text(card, "Progress", "Downloading... 0%", Theme.HeadingSize, Theme.Ink, bold: true);
        menu.downloadText.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -170), new Vector2(-40, -40));
        menu.image = UiFactory.ProgressBar(card, "Progress bar", new Raylib_cs.Color(255, 233, 196, 255), Theme.Mint, 34);
        menu.image.FillAmount = 0;
        // The menu keeps the fill image, whose FillAmount shows the progress; its parent is the
        // whole bar, so that is what gets placed, 90 to 158 units above the card's bottom.
        menu.image.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!
            .Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 90), new Vector2(-60, 158));

        // The progress card ends at 1160 + 380 = 1540, so this one sits 60 units below it.
        var problem = Theme.CardAt(canvas, "Problem card", 1600, 560, 90);
        menu.problemPanel = problem.SceneObject;
        menu.problemText = Theme.Text(problem, "Message", "", Theme.BodySize, Theme.Ink);
        menu.problemText.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(50, -300), new Vector2(-50, -40));
        // Kept in a field because ShowProblem hides this button when there is nothing to retry;
        // Back stays visible.
        menu.retryButton = MenuFrame.Action(problem, "Try again", "try_again", "Try again", Theme.Mint, menu, nameof(DownloadMenu.OnRetryPressed));
        // Offsets count from the card's bottom centre to each button's own: this one spans -415 to
        // -15 and Back spans 35 to 395, leaving 50 units between them.
        menu.retryButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(400, 160), new Vector2(-215, 50));
        var leave = MenuFrame.Action(problem, "Go back", "back", "Back", Theme.Coral, menu, nameof(DownloadMenu.OnLeavePressed));
        leave.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(360, 160), new Vector2(215, 50));
        problem.SceneObject.SetActive(false);
    });
}
