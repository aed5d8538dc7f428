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
        if (internetCanvas is not null)
        {
            var offline = AppServices.Reachability is { IsReachable: false };
            if (internetCanvas.ActiveSelf != offline)
            {
                internetCanvas.SetActive(offline);
            }
        }
    }

    /// <summary>The no-connection panel's retry: loads the scene again in the background.</summary>
    public void TryAgainLoadScene(int no) => World!.Scenes.LoadAsync(no);
}
