using Lumo.Shell;
using Tintaria.Content.Net;
using Tintaria.Engine;

namespace Lumo.Tests.Shell;

/// <summary>
/// The book shelf's pop-ups and the app-wide no-connection panel, on the real templates: one pop-up at a time, and
/// the back key (Escape) closes whatever is on top and nothing beneath it.
/// </summary>
public sealed class ShelfPopUpTests : AppWorldTest
{
    sealed class NoAnalytics : IAnalytics
    {
        public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null)
        {
        }
    }

    readonly IAnalytics previousAnalytics = Platform.Analytics;

    public ShelfPopUpTests()
    {
        Platform.Analytics = new NoAnalytics();
        DeviceInfo.instance = null;
    }

    public override void Dispose()
    {
        AppServices.Reachability?.Dispose();
        AppServices.Reachability = null;
        Platform.Analytics = previousAnalytics;
        base.Dispose();
    }

    /// <summary>The device component with its no-connection panel, and the menu stack opened on the shelf.</summary>
    DeviceInfo Launch(bool online)
    {
        // Never started: it keeps the answer it was made with.
        AppServices.Reachability = new Reachability("http://127.0.0.1:9/catalogue/book_bundle", assumeReachable: online);
        var host = new SceneObject("DeviceInfo");
        host.SetActive(false);
        var device = host.AddComponent<DeviceInfo>();
        device.internetCanvas = Panels.NoConnection(device, 0);
        host.SetActive(true);
        StoredSettings.WriteInt(Lumo_Constants.MENU_NUMBER, 1);
        var menus = new SceneObject("MenuManager");
        menus.SetActive(false);
        var manager = menus.AddComponent<MenuManager>();
        manager.LoadingMenuTemplate = LoadingMenuTemplate.Build();
        manager.ProductMenuTemplate = ProductMenuTemplate.Build();
        menus.SetActive(true);
        World.Run(2);
        return device;
    }

    void Back()
    {
        World.Input.Inject(i => i.BackReleased = true);
        World.Run(2);
    }

    static (bool Language, bool Contact, bool Quit) Shown()
    {
        var shelf = ProductMenu.Instance!;
        return (shelf.languagePopUp!.ActiveSelf, shelf.contactUs!.ActiveSelf, shelf.quitPanel!.ActiveSelf);
    }

    [Fact]
    public void The_pop_ups_come_one_after_the_other_and_the_back_key_closes_the_top_one()
    {
        Launch(online: true);
        Assert.Equal((true, false, false), Shown());
        Back();
        Assert.Equal((false, true, false), Shown());
        Back();
        Assert.Equal((false, false, false), Shown());
        // Both answered with their toggles off: they return on the next run only.
        Assert.Equal(0, StoredSettings.ReadInt(Lumo_Constants.DO_NOT_SHOW_LANG_INT, -1));
        Assert.False(DeviceInfo.instance!.isPopup);
        Back();
        Assert.Equal((false, false, true), Shown());
        Back();
        Assert.Equal((false, false, false), Shown());
    }

    [Fact]
    public void The_no_connection_panel_closes_on_top_of_the_pop_ups_and_returns_when_the_network_is_needed()
    {
        var device = Launch(online: false);
        Assert.True(device.internetCanvas!.ActiveSelf);
        Back();
        // The panel took the key: the language pop-up under it is still up.
        Assert.False(device.internetCanvas.ActiveSelf);
        Assert.Equal((true, false, false), Shown());
        World.Run(30);
        Assert.False(device.internetCanvas.ActiveSelf);

        device.NetworkNeeded();
        World.Step();
        Assert.True(device.internetCanvas.ActiveSelf);
        ProductMenu.Instance!.OnLanguagePopUpPressed();
        // Its own close control does the same as the key.
        Objects.Find("DeviceInfo/No connection/Card/Close")!.GetComponent<Tintaria.Host.UI.Button>()!.OnClick.Invoke();
        World.Step();
        Assert.False(device.internetCanvas.ActiveSelf);
        Assert.Equal((false, true, false), Shown());
    }
}
