using Lumo.Catalogue;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>
/// The menu scene: the camera, the run-wide services (device info, remote settings, permissions, music), the
/// catalogue managers and the menu stack with every menu's template.
/// </summary>
public static class MenuScene
{
    public static void Build(World world)
    {
        // Back at the menus, the virtual desk films the command line's page (or the library's) again.
        Lumo.Colouring.PageOnDesk.PutBack();
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var view = camera.AddComponent<Camera>();
        view.BackgroundColor = new System.Numerics.Vector4(0.59f, 0.84f, 1f, 1f);
        // The menus film nothing: the tracker must not put itself on this camera, nor on any later scene's.
        camera.AddComponent<Lumo.Capture.StopAutoAttachTracker>();

        AddServices();
        AddMusic();
        // The catalogue manager writes "scenetoload" before the menu stack reads it.
        CatalogueScene.AddManagers(world);
        AddMenus();
    }

    static void AddServices()
    {
        var device = new SceneObject("DeviceInfo");
        device.SetActive(false);
        var info = device.AddComponent<DeviceInfo>();
        info.internetCanvas = Panels.NoConnection(info, SceneList.Menu);
        var watcher = device.AddComponent<RemoteAppVersion>();
        watcher.RemoteSettingCanvasGO = Panels.UpdateNotice(watcher);
        device.AddComponent<CheckMicrophone>();
        device.SetActive(true);
    }

    static void AddMusic()
    {
        var loader = new SceneObject("Music Loader");
        var music = new SceneObject("Background Music");
        music.Transform.SetParent(loader.Transform);
        music.SetActive(false);
        var source = music.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.streaming = true;
        var player = music.AddComponent<PlayRandomMusic>();
        player.audioSource = source;
        var fetch = loader.AddComponent<MusicLoader>();
        fetch.musicUrl = AppSettings.MusicUrl;
        fetch.music = player;
    }

    static void AddMenus()
    {
        var host = new SceneObject("MenuManager");
        host.SetActive(false);
        var manager = host.AddComponent<MenuManager>();
        manager.LoadingMenuTemplate = LoadingMenuTemplate.Build();
        manager.ProductMenuTemplate = ProductMenuTemplate.Build();
        manager.ModelMenuTemplate = ModelMenuTemplate.Build();
        manager.DownloadMenuTemplate = DownloadMenuTemplate.Build();
        manager.HelpMenuTemplate = HelpMenuTemplate.Build();
        manager.LanguageMenuTemplate = LanguageMenuTemplate.Build();
        manager.OptionsMenuTemplate = OptionsMenuTemplate.Build();
        manager.ContactUsMenuTemplate = ContactUsMenuTemplate.Build();
        host.SetActive(true);
    }
}
