using Lumo.Catalogue;
using Tintaria.Engine;

namespace Lumo.Shell;

/// <summary>
/// Where the desktop has nothing to open an address with: a dialog showing the address (or, for a printable page
/// the app serves itself, the file's path) with a Copy button and, for a PDF, Open folder.
/// </summary>
public static class LinkDialog
{
    static SceneObject? open;

    public static bool IsOpen => open.IsAlive();

    public static void Show(Uri address)
    {
        if (World.Current is null)
        {
            return;
        }
        Close();
        var file = LocalFile(address);
        var shown = file ?? address.AbsoluteUri;
        var isPdf = shown.EndsWith(".pdf", StringComparison.OrdinalIgnoreCase);
        List<DialogAction> actions = [new("copy", "Copy", Theme.Sky, () => ActionDialog.Copy(shown))];
        if (isPdf && file is not null)
        {
            var folder = new Uri(Path.GetDirectoryName(file)! + "/");
            actions.Add(new("open_folder", "Open folder", Theme.Grape, () => Platform.Urls.Open(folder.AbsoluteUri)));
        }
        var (key, title) = isPdf ? ("pdf_title", "Your printable page") : ("link_title", "Open this page");
        var hint = CatalogueTexts.Say("link_hint", "There is no program here to open it. Copy it and open it yourself:");
        open = ActionDialog.Open("Link", key, title, hint + "\n<b>" + shown + "</b>", actions, Close);
    }

    public static void Close()
    {
        if (open.IsAlive())
        {
            Objects.Destroy(open);
        }
        open = null;
    }

    /// <summary>The file behind an address: a file address, or one on the content server this app runs over its library.</summary>
    static string? LocalFile(Uri address)
    {
        if (address.IsFile)
        {
            return address.LocalPath;
        }
        if (ContentStartup.ServedFolder is not { } root || !address.AbsoluteUri.StartsWith(AppSettings.ContentUrl + "/", StringComparison.Ordinal))
        {
            return null;
        }
        var relative = Uri.UnescapeDataString(address.AbsolutePath).TrimStart('/');
        var path = Path.GetFullPath(Path.Combine(root, relative));
        // Only a file inside the served folder: the address must not walk out of it.
        return path.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(path) ? path : null;
    }
}
