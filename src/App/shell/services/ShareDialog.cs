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
        List<DialogAction> actions = [new("copy", "Copy", Theme.Sky, () => ActionDialog.Copy(file ?? text ?? ""))];
        if (file is not null)
        {
            actions.Add(new("open_folder", "Open folder", Theme.Grape, () => Platform.Urls.Open(new Uri(Path.GetDirectoryName(Path.GetFullPath(file))! + "/").AbsoluteUri)));
            actions.Add(new("open", "Open", Theme.Mint, () => Platform.Urls.Open(new Uri(Path.GetFullPath(file)).AbsoluteUri)));
        }
        open = ActionDialog.Open("Share", "share", "Share", file is null ? text ?? "" : $"<b>{Path.GetFileName(file)}</b>\n{text}", actions, Close);
        world.NotifyFocus(false);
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
