using System.Collections;
using Lumo.Catalogue;
using Tintaria.Content.Net;
using Tintaria.Engine;

namespace Lumo.Shell;

/// <summary>
/// Lives for the whole run: the app's version, the built-in contact texts, the per-run pop-up flags, the
/// no-connection panel and the analytics sign-in.
/// </summary>
public sealed class DeviceInfo : Behaviour
{
    public static DeviceInfo? instance;
    public static string APP_VERSION = "1.0.16";
    public static string USA_CONTACT_TEXT = UsaText();
    public static string INDIA_CONTACT_TEXT = "<color=#FFE000><u>" + AppSettings.ContactEmail + "</u>\n" + string.Join("\n", AppSettings.IndiaPhones) + "</color>";
    public static string USA_POPUP_TEXT = UsaText();
    public static string INDIA_POPUP_TEXT = "<u>" + AppSettings.ContactEmail + "</u>\n" + string.Join("\n", AppSettings.IndiaPhones.Take(2));

    public SceneObject? internetCanvas;
    public bool isPopup = true;
    public bool isLangaugePopup = true;
    public bool isCameraPopup = true;

    /// <summary>The child closed the no-connection panel; it stays closed until the network is needed or back.</summary>
    [NonSerialized]
    bool dismissed;

    static string UsaText() => "<u>" + AppSettings.ContactEmail + "</u>\n" + AppSettings.UsaPhone;

    protected override void Awake()
    {
        if (instance.IsAlive())
        {
            Objects.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        Objects.DontDestroyOnLoad(SceneObject);
        Platform.Analytics.LogEvent(LocalAnalytics.SignInEvent);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        var offline = AppServices.Reachability is { IsReachable: false };
        if (!offline)
        {
            dismissed = false;
        }
        var show = offline && !dismissed;
        if (internetCanvas is not null && internetCanvas.ActiveSelf != show)
        {
            internetCanvas.SetActive(show);
        }
    }

    /// <summary>The no-connection panel's close control (and the back key): the child carries on with what is on the
    /// device; the panel returns when something needs the network.</summary>
    public void DismissNoConnection() => dismissed = true;

    /// <summary>Something that needs the network was asked for: while offline, the no-connection panel shows again.</summary>
    public void NetworkNeeded() => dismissed = false;

    /// <summary>
    /// The no-connection panel's retry: checks the connection now; once it is back, what failed for want of it (the
    /// catalogue) is fetched again. The screens the child is on stay: reloading the menu scene would leave it on the
    /// loading screen, since the catalogue is loaded once per run.
    /// </summary>
    public void TryAgainLoadScene(int no)
    {
        _ = no;
        if (AppServices.Reachability is { } reachability)
        {
            StartRoutine(TryAgain(reachability));
        }
    }

    static IEnumerator TryAgain(Reachability reachability)
    {
        var check = reachability.CheckNowAsync();
        yield return Wait.Until(() => check.IsCompleted);
        if (reachability.IsReachable && BookManager.Instance is { catalogueError: not null } books)
        {
            books.RetryCatalogue();
        }
    }
}
