using System.Collections;
using Lumo.Scenes;
using Lumo.Shell;
using Tintaria.Content.Net;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Catalogue;

/// <summary>
/// The catalogue for the whole run: fetches the catalogue package at launch, builds and sorts the book and drawing
/// records, opens the book shelf, and serves look-ups, the active book, PDFs, pop-ups, cache removal, the app
/// clock's pause and the way back from the model viewer. One instance survives every scene change.
/// </summary>
public sealed partial class BookManager : Behaviour
{
    public static BookManager? Instance { get; private set; }

    public Template? bookBtnPrefab;
    public BookDataSO? bookDataSO;
    public string? bookDataSoUrl;
    public bool isBookBundleBDSO;
    public string? downloadContentText;
    public List<BookInfo> bookInfos = [];
    public List<BookButton> bookButtons = [];
    public static BookInfo? activeBook;
    public Template? popUpPrefab;
    public bool isPaused;

    [NonSerialized]
    readonly HashSet<WebTransfer> openRequests = [];

    protected override void Awake()
    {
        if (!Instance.IsAlive())
        {
            Instance = this;
            Objects.DontDestroyOnLoad(SceneObject);
            StoredSettings.WriteInt(Lumo_Constants.MENU_NUMBER, 0);
            PackageUse.Wire();
            if (isBookBundleBDSO)
            {
                _ = ClearCachedPackage(CatalogueCacheName);
            }
            DownloadBookDataSO();
        }
        else
        {
            Objects.DestroyImmediate(this);
        }
        Platform.KeepScreenOn = true;
    }

    protected override void Start() => StartRoutine(SortInfos());

    protected override void OnDisable()
    {
        // Routines end with the component; their requests go with them.
        foreach (var request in openRequests)
        {
            request.Dispose();
        }
        openRequests.Clear();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Every drawing of every book whose name matches <paramref name="name"/> ignoring case, books then drawings in list order.</summary>
    public List<ModelInfo> GetModelInfosByName(string? name)
    {
        var wanted = name?.ToLowerInvariant();
        return bookInfos.SelectMany(book => book.modelInfos).Where(m => m.model_name is not null && m.model_name.ToLowerInvariant() == wanted).ToList();
    }

    public BookInfo? GetBookInfoFromId(int book_id) => bookInfos.Find(book => book.book_id == book_id);

    /// <summary>Whole seconds since 1970-01-01 UTC, as decimal digits.</summary>
    public string getUTCTime() => UtcSeconds(DateTime.UtcNow);

    /// <summary>The seconds from the epoch to <paramref name="utc"/>, truncated toward zero to a signed 32-bit integer.</summary>
    public static string UtcSeconds(DateTime utc)
    {
        var seconds = (long)Math.Truncate((utc - DateTime.UnixEpoch).TotalSeconds);
        return unchecked((int)seconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Fetches a picture (its address made new every second, past any cache) and hands it to <paramref name="action"/>.</summary>
    public IEnumerator SetImage(string url, Action<Texture> action)
    {
        var request = Web.GetPicture(url + "?t=" + getUTCTime());
        openRequests.Add(request);
        byte[]? bytes;
        try
        {
            yield return Wait.Until(() => request.IsDone);
            bytes = request.Result;
            if (request.Error is not null || bytes is null)
            {
                Log.Error((request.Error ?? "no picture") + " - " + url);
                yield break;
            }
        }
        finally
        {
            openRequests.Remove(request);
            request.Dispose();
        }
        Texture picture;
        try
        {
            picture = Texture.Decode(bytes, url);
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
        {
            Log.Error(e.Message + " - " + url);
            yield break;
        }
        action(picture);
    }

    /// <summary>Opens a PDF outside the app; the app clock waits until the app has the focus again.</summary>
    public void DownloadPdf(string? pdfUrl)
    {
        if (!Uri.TryCreate(pdfUrl, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            // Catalogue addresses are outside input: only web pages are handed to the system.
            Log.Warning($"Not opening the PDF address \"{pdfUrl}\": only http and https addresses are opened.");
            return;
        }
        Platform.Urls.Open(pdfUrl);
        PauseApplication(true);
        Log.Info("DownloadModelPdf: " + pdfUrl);
    }

    public void PauseApplication(bool pause)
    {
        isPaused = pause;
        if (World is { } world)
        {
            world.Clock.TimeScale = pause ? 0f : 1f;
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            PauseApplication(false);
        }
    }

    /// <summary>Shows <paramref name="value"/> in a pop-up under <paramref name="parentTransform"/> for 2 seconds of app time.</summary>
    public IEnumerator PopUpMessage(string value, Transform? parentTransform)
    {
        Log.Info(value);
        if (popUpPrefab is null)
        {
            Log.Warning("No pop-up template is set; the message is only logged.");
            yield break;
        }
        var popUp = Objects.Instantiate(popUpPrefab, parentTransform);
        if (popUp.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.Text = value;
        }
        yield return Wait.Seconds(2);
        Objects.Destroy(popUp);
    }

    /// <summary>Removes every cached version of a package; false while one is still in use.</summary>
    public bool ClearCachedPackage(string packageName) => AppServices.Cache.Remove(packageName);

    /// <summary>Back from the model viewer to the menus: the book shelf after the demo, else the active book's drawings.</summary>
    public void LoadMenuScene()
    {
        foreach (var viewer in Objects.FindAll<IReturnToMenus>())
        {
            viewer.OnReturningToMenus();
        }
        if (ModelManager.planeDemo == ModelManager.PlaneDemo)
        {
            StoredSettings.WriteInt(Lumo_Constants.MENU_NUMBER, 1);
            World!.Scenes.LoadAsync(SceneList.Menu);
            Log.Info("PlaneDemo.....2" + ModelManager.planeDemo);
        }
        else
        {
            ModelManager.activeModel = null;
            Log.Info("Any Others....1");
            StoredSettings.WriteInt(Lumo_Constants.MENU_NUMBER, 2);
            World!.Scenes.LoadAsync(SceneList.Menu);
        }
    }
}
