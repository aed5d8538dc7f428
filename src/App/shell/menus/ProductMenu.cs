using Lumo.Catalogue;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>
/// The book shelf, the app's home screen: one button per book, rebuilt and re-attached each time it shows; the
/// contact and language pop-ups until confirmed; help, options, sharing, the demo book and the quit panel.
/// </summary>
public sealed class ProductMenu : SimpleMenu<ProductMenu>
{
    /// <summary>The text handed to the share sheet, before the share link.</summary>
    public const string ShareText =
        "Hello ... I have been using this Amazing Tintaria App. This is an excellent 3D App that comes with series of Tintaria Books for kids of different age groups, where kids can watch their Creations come Live.";

    public Transform? content;
    public SceneObject? quitPanel;
    public SceneObject? contactUs;
    public SceneObject? languagePopUp;
    public Label? indiaPopUpText;
    public Label? usaPopUpText;
    public bool isOkPanel;

    /// <summary>The contact pop-up is due and shows once the language pop-up is answered.</summary>
    [NonSerialized]
    bool contactWaits;

    public Transform? Content { get => content; set => content = value; }

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected override void OnEnable()
    {
        if (MenuManager.Instance is { } manager)
        {
            manager.activeMenu = this;
        }
        if (BookManager.Instance is { } books)
        {
            foreach (var book in books.bookInfos.ToList())
            {
                books.DownloadProductEnum(book);
            }
        }
        var device = DeviceInfo.instance;
        var showContact = StoredSettings.ReadInt(Lumo_Constants.DO_NOT_SHOW_INT, 0) != 1 && (device?.isPopup ?? true);
        var showLanguage = StoredSettings.ReadInt(Lumo_Constants.DO_NOT_SHOW_LANG_INT, 0) != 1 && (device?.isLangaugePopup ?? true);
        // One pop-up at a time: the language first (it decides how the other reads), the contact once it is answered.
        contactWaits = showContact && showLanguage && languagePopUp is not null;
        contactUs?.SetActive(showContact && !contactWaits);
        isOkPanel = !showContact;
        languagePopUp?.SetActive(showLanguage);
        Refresh();
    }

    protected override void Update()
    {
        if (!Overlay.BackForMenus(World!))
        {
            return;
        }
        // The back key closes the pop-up on top, as its own button would; with none up it opens or closes the quit panel.
        if (languagePopUp is { ActiveSelf: true })
        {
            OnLanguagePopUpPressed();
        }
        else if (contactUs is { ActiveSelf: true })
        {
            OnOkPressed();
        }
        else if (isOkPanel)
        {
            OpenCloseQuitPanel();
        }
    }

    /// <summary>Rebuilds the book buttons.</summary>
    public void Refresh()
    {
        if (content is null)
        {
            return;
        }
        foreach (var child in content.Children.ToList())
        {
            Objects.Destroy(child.SceneObject);
        }
        BookManager.Instance?.CreateBooks(content, _ => { });
    }

    public void OnOkPressed()
    {
        if (PopUpToggle(contactUs))
        {
            StoredSettings.WriteInt(Lumo_Constants.DO_NOT_SHOW_INT, 1);
        }
        else
        {
            StoredSettings.WriteInt(Lumo_Constants.DO_NOT_SHOW_INT, 0);
            if (DeviceInfo.instance is { } device)
            {
                device.isPopup = false;
            }
        }
        contactUs?.SetActive(false);
        isOkPanel = true;
    }

    public void OnLanguagePopUpPressed()
    {
        if (PopUpToggle(languagePopUp))
        {
            StoredSettings.WriteInt(Lumo_Constants.DO_NOT_SHOW_LANG_INT, 1);
        }
        else
        {
            StoredSettings.WriteInt(Lumo_Constants.DO_NOT_SHOW_LANG_INT, 0);
            if (DeviceInfo.instance is { } device)
            {
                device.isLangaugePopup = false;
            }
        }
        languagePopUp?.SetActive(false);
        if (contactWaits)
        {
            contactWaits = false;
            contactUs?.SetActive(true);
        }
        Refresh();
    }

    /// <summary>The state of the pop-up's "don't show again" toggle (its child named "Toggle").</summary>
    static bool PopUpToggle(SceneObject? popUp) =>
        popUp?.Transform.Find("Toggle")?.SceneObject.GetComponent<Toggle>() is { IsOn: true };

    public void OnHelpPressed() => HelpMenu.Show();

    public void OnOptionsMenuPressed() => OptionsMenu.Show();

    public void ShareButtonPressed()
    {
        if (Platform.Share is not { } share)
        {
            Log.Warning("There is no share sheet on this device.");
            return;
        }
        share.ShareText(CatalogueTexts.Say("share_text", ShareText) + "\n- " + AppSettings.ShareLink);
    }

    public void DemoBookPressed()
    {
        ModelManager.planeDemo = ModelManager.PlaneDemo;
        StoredSettings.WriteInt(Lumo_Constants.MENU_NUMBER, 2);
        World!.Scenes.Load(SceneList.ModelViewer);
    }

    /// <summary>Opens the colouring scene; leaving it comes back to this shelf.</summary>
    public void ColouringBookPressed()
    {
        StoredSettings.WriteInt(Lumo_Constants.MENU_NUMBER, 1);
        World!.Scenes.Load(SceneList.Colouring);
    }

    public void OnPlaneDownloadPdfPressed(string url) => Platform.Urls.Open(url);

    public void OpenCloseQuitPanel() => quitPanel?.SetActive(!quitPanel.ActiveSelf);

    public void QuitApplication() => World!.Quit();
}
