using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>One button of an <see cref="ActionDialog"/>: its localisation key, English caption, colour and action.</summary>
public readonly record struct DialogAction(string Key, string Caption, Color Colour, Action Act);

/// <summary>
/// A dialog over everything, for the desktop's stand-ins of a phone's sheets: a title, a text (a message, an address,
/// a file's path), a row of actions and a close control. It survives scene changes; the back key closes it.
/// </summary>
public static class ActionDialog
{
    public static SceneObject Open(string name, string titleKey, string title, string text, IReadOnlyList<DialogAction> actions, Action close)
    {
        var canvas = Theme.Canvas(name, 950);
        Objects.DontDestroyOnLoad(canvas.SceneObject);
        var card = Panels.Dialog(canvas, titleKey, title, null, "", 1500);
        var label = card.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!;
        label.Text = text;
        label.FontSize = 46;
        label.BestFit = true;
        label.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, new Vector2(50, 470), new Vector2(-50, -210));

        var row = UiFactory.Element(card, "Actions");
        row.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(40, 250), new Vector2(-40, 420));
        var list = row.SceneObject.AddComponent<ListLayout>();
        list.Direction = ListDirection.Horizontal;
        list.Spacing = 24;
        list.StretchChildren = true;
        var width = (860f - 24 * (actions.Count - 1)) / Math.Max(1, actions.Count);
        foreach (var action in actions)
        {
            var button = Theme.Button(list, action.Caption, action.Caption, action.Colour, 46);
            MenuFrame.Localise(button.GetComponentInChildren<Label>(includeInactive: true)!, action.Key);
            button.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(width, 170));
            button.OnClick.AddListener(action.Act);
        }
        var done = Theme.Button(card, "Close", "Close", Theme.Coral);
        MenuFrame.Localise(done.GetComponentInChildren<Label>(includeInactive: true)!, "close");
        done.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(420, 170), new Vector2(0, 50));
        done.OnClick.AddListener(close);
        canvas.SceneObject.AddComponent<Overlay>().close = close;
        return canvas.SceneObject;
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard (there is none without a window).</summary>
    public static void Copy(string text)
    {
        if (HostWindow.IsOpen)
        {
            Raylib.SetClipboardText(text);
            Log.Info("Copied to the clipboard.");
        }
        else
        {
            Log.Info($"No clipboard without a window: {text}");
        }
    }
}
