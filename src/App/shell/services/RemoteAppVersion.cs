using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>
/// Shows the update notice when the store offers another version, and rewrites the contact labels with the
/// remotely configured texts when those change.
/// </summary>
public sealed class RemoteAppVersion : Behaviour
{
    const string AppVersionKey = "AppVersion";

    public SceneObject? RemoteSettingCanvasGO;

    protected override void Update()
    {
        var remote = AppServices.RemoteConfig;
        if (RemoteSettingCanvasGO is not null)
        {
            // Only a version the store actually sent counts: without remote settings there is nothing to update to.
            var offered = remote.Values.TryGetValue(AppVersionKey, out var version) ? version : null;
            var show = offered is not null && offered != DeviceInfo.APP_VERSION;
            if (RemoteSettingCanvasGO.ActiveSelf != show)
            {
                RemoteSettingCanvasGO.SetActive(show);
            }
        }
        var contact = ContactUsMenu.Instance;
        var shelf = ProductMenu.Instance;
        Apply(contact.IsAlive() ? contact.indiaContactText : null, "IndiaContactText", ref DeviceInfo.INDIA_CONTACT_TEXT);
        Apply(contact.IsAlive() ? contact.usaContactText : null, "UsaContactText", ref DeviceInfo.USA_CONTACT_TEXT);
        Apply(shelf.IsAlive() ? shelf.indiaPopUpText : null, "IndiaPopupText", ref DeviceInfo.INDIA_POPUP_TEXT);
        Apply(shelf.IsAlive() ? shelf.usaPopUpText : null, "UsaPopupText", ref DeviceInfo.USA_POPUP_TEXT);
    }

    /// <summary>The label each remote text was last written into.</summary>
    static readonly Dictionary<string, Label> given = [];

    static void Apply(Label? label, string key, ref string cache)
    {
        if (label is null)
        {
            return;
        }
        var text = AppServices.RemoteConfig.Get(key, "");
        // An empty remote text would wipe the built-in contact details; keep them.
        if (text.Length == 0)
        {
            return;
        }
        // A menu opened again brings a new label: it gets the remote text too, rather than the template's (which was
        // made from the raw cache, commas and all).
        if (text == cache && given.GetValueOrDefault(key) == label)
        {
            return;
        }
        cache = text;
        given[key] = label;
        label.Text = string.Concat(text.Split(',').Select(piece => piece + "\n"));
    }

    /// <summary>The update notice's update control: the store page.</summary>
    public void OnUpdatePressed() => Platform.Urls.Open(AppSettings.StorePageUrl);

    /// <summary>The update notice's cancel control: ends the app.</summary>
    public void OnCancelPressed() => World!.Quit();
}
