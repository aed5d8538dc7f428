/*
 * Builds the loading screen as a template: title, tagline, a progress card and a retry card that
 * starts hidden. Build creates the widgets and stores those that change at run time (bar,
 * percentage, retry panel and message) in the LoadingMenu's fields. Their texts start empty and
 * the bar starts at zero, so the menu has to fill them in.
 */
using Lumo.Catalogue;
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>The loading menu: the app's name, a card with the catalogue's progress, and the retry card when it fails.</summary>
public static class LoadingMenuTemplate
{
    public static Template Build() => Template.Create("LoadingMenu", root =>
    {
        var (_, canvas, menu) = MenuFrame.Screen<LoadingMenu>(root);
        var title = UiFactory.Label(canvas, "Title", "Tintaria", 170, Theme.Coral, bold: true);
        title.SceneObject.AddComponent<Shadow>().EffectColor = Theme.Sunshine;
        // The chained assignment above yields the colour, not the Shadow, so the component is
        // fetched again for its second property.
        title.GetComponent<Shadow>()!.EffectDistance = new Vector2(6, -7);
        Theme.PlaceTopCentre(title, 600, 960, 270);
        var tagline = MenuFrame.Localise(Theme.Text(canvas, "Tagline", "Colour a page and watch it come alive!", 56, Theme.Grape, bold: true), "tagline");
        tagline.Wrap = false;
        tagline.BestFit = true;
        Theme.PlaceTopCentre(tagline, 870, 960, 100);

        var card = Theme.CardAt(canvas, "Progress card", 1180, 420, 90);
        var loading = MenuFrame.Localise(Theme.Text(card, "Loading", "Loading...", Theme.HeadingSize, Theme.Ink, bold: true), "loading");
        loading.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -150), new Vector2(-40, -40));
        menu.imageSlider = UiFactory.ProgressBar(card, "Progress bar", new Raylib_cs.Color(255, 233, 196, 255), Theme.Tangerine, 34);
        menu.imageSlider.FillAmount = 0;
        // The stored image is the bar's fill; its parent is the track, and that is what must be
        // positioned for the whole bar to move.
        menu.imageSlider.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!
            .Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 150), new Vector2(-60, 218));
        menu.downloadPercentageText = Theme.Text(card, "Percentage", "", Theme.BodySize, Theme.Ink);
        menu.downloadPercentageText.GetComponent<RectTransform>()!.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(40, 40), new Vector2(-40, 130));

        var retry = Theme.CardAt(canvas, "Retry card", 1680, 520, 90);
        menu.retryPanel = retry.SceneObject;
        menu.retryMessage = Theme.Text(retry, "Message", "", Theme.BodySize, Theme.Ink);
        // The message ends 270 below the top of the 520-unit card, and the button's top edge is
        // 210 above the bottom, which leaves 40 between them.
        menu.retryMessage.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(50, -270), new Vector2(-50, -40));
        var again = MenuFrame.Action(retry, "Try again", "try_again", "Try again", Theme.Mint, menu, nameof(LoadingMenu.OnRetryPressed));
        again.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(520, 160), new Vector2(0, 50));
        // Only the card's root is switched off, so activating retryPanel brings back the message
        // and button together.
        retry.SceneObject.SetActive(false);
    });
}
