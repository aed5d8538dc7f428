using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>
/// The desktop's share sheet: a dialog over the app that shows the text or the file, with Copy, Open folder and
/// Open actions. The app loses focus while it is up and gains it back when it closes, as it would with a phone's
/// share sheet.
/// </summary>
public sealed class ShareDialog : IShareSheet
{
    SceneObject? open;

    public bool IsOpen => open.IsAlive();

    public void ShareText(string text) => Show(text, null);

    public void ShareFile(string path, string? text = null) => Show(text, path);

    void Show(string? text, string? file)
    {
        var world = World.Current;
        if (world is null)
        {
            Log.Warning("Nothing to share on: no world is running.");
            return;
        }
        Close();
        Log.Info(file is null ? $"Share text: {text}" : $"Share file: {file}");
        var canvas = Theme.Canvas("Share", 950);
        Objects.DontDestroyOnLoad(canvas.SceneObject);
        open = canvas.SceneObject;
        var card = Panels.Dialog(canvas, "share", "Share", null, "", 1100);
        var label = card.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!;
        label.Text = file is null ? text ?? "" : $"<b>{Path.GetFileName(file)}</b>\n{text}";
        label.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, new Vector2(50, 470), new Vector2(-50, -210));

        var row = UiFactory.Element(card, "Actions");
        row.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(40, 250), new Vector2(-40, 430));
        var list = row.SceneObject.AddComponent<ListLayout>();
        list.Direction = ListDirection.Horizontal;
        list.Spacing = 24;
        list.StretchChildren = true;
        Action(list, "copy", "Copy", Theme.Sky, () => Copy(file ?? text ?? ""));
        if (file is not null)
        {
            Action(list, "open_folder", "Open folder", Theme.Grape, () => Platform.Urls.Open(new Uri(Path.GetDirectoryName(Path.GetFullPath(file))! + "/").AbsoluteUri));
            Action(list, "open", "Open", Theme.Mint, () => Platform.Urls.Open(new Uri(Path.GetFullPath(file)).AbsoluteUri));
        }
        var close = Theme.Button(card, "Close", "Close", Theme.Coral);
        MenuFrame.Localise(close.GetComponentInChildren<Label>(includeInactive: true)!, "close");
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(420, 170), new Vector2(0, 50));
        close.OnClick.AddListener(Close);
        world.NotifyFocus(false);
    }

    static void Action(Component parent, string key, string caption, Color colour, Action act)
    {
        var button = Theme.Button(parent, caption, caption, colour, 46);
        MenuFrame.Localise(button.GetComponentInChildren<Label>(includeInactive: true)!, key);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(260, 170));
        button.OnClick.AddListener(act);
    }

    static void Copy(string text)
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

    public void Close()
    {
        if (open.IsAlive())
        {
            Objects.Destroy(open);
            open = null;
            World.Current?.NotifyFocus(true);
        }
    }
}
