using System.Numerics;
using Image = Tintaria.Host.UI.Image;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>The app-wide panels above every menu: no connection, and the update notice.</summary>
public static class Panels
{
    /// <summary>The no-connection panel with its retry control (reloads <paramref name="scene"/>).</summary>
    public static SceneObject NoConnection(DeviceInfo device, int scene)
    {
        var canvas = Theme.Canvas("No connection", 900);
        canvas.Transform.SetParent(device.Transform, keepWorldPlacement: false);
        var card = Dialog(canvas, "no_internet", "No internet connection", "no_internet_hint",
            "Drawings you already have still open. To get new ones, check your Wi-Fi or mobile data, then try again.", 900);
        var retry = Theme.Button(card, "Try again", "Try again", Theme.Mint);
        MenuFrame.Localise(retry.GetComponentInChildren<Label>(includeInactive: true)!, "try_again");
        retry.OnClick.AddListener(() => device.TryAgainLoadScene(scene));
        retry.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(560, 190), new Vector2(0, 60));
        CloseControl(card, device.DismissNoConnection);
        canvas.SceneObject.AddComponent<Overlay>().close = device.DismissNoConnection;
        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    /// <summary>A round close control in the card's top-right corner.</summary>
    public static Button CloseControl(Component card, Action close)
    {
        var button = Theme.RoundButton(card, "Close", "×", Theme.Coral);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(130, 130), new Vector2(-30, -30));
        button.OnClick.AddListener(close);
        return button;
    }

    /// <summary>The update notice with its update and cancel controls.</summary>
    public static SceneObject UpdateNotice(RemoteAppVersion watcher)
    {
        var canvas = Theme.Canvas("Update notice", 800);
        canvas.Transform.SetParent(watcher.Transform, keepWorldPlacement: false);
        var card = Dialog(canvas, "update_title", "A new version is ready!", "update_hint", "Get the newest pages and models.", 760);
        var update = MenuFrame.Action(card, "Update", "update", "Update", Theme.Mint, watcher, nameof(RemoteAppVersion.OnUpdatePressed));
        update.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(400, 180), new Vector2(-220, 60));
        var cancel = MenuFrame.Action(card, "Not now", "not_now", "Not now", Theme.Coral, watcher, nameof(RemoteAppVersion.OnCancelPressed));
        cancel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(400, 180), new Vector2(220, 60));
        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    /// <summary>A shaded screen with a centred card holding a localised title and a text (localised when it has a key).</summary>
    public static Image Dialog(Canvas canvas, string titleKey, string title, string? textKey, string text, float height)
    {
        Theme.Shade(canvas);
        var card = Theme.Card(canvas, "Card");
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(940, height));
        var heading = Theme.Text(card, "Title", title, 76, Theme.Coral, bold: true);
        MenuFrame.Localise(heading, titleKey);
        // One line, shrunk to fit, clear of a close control in the corner.
        heading.Wrap = false;
        heading.BestFit = true;
        heading.GetComponent<RectTransform>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(160, -190), new Vector2(-160, -50));
        var body = Theme.Text(card, "Text", text, 54);
        if (textKey is not null)
        {
            MenuFrame.Localise(body, textKey);
        }
        body.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, new Vector2(50, 280), new Vector2(-50, -210));
        return card;
    }
}
