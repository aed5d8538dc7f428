using System.Collections;
using System.Globalization;
using Lumo.Shell;
using Tintaria.Content.Net;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Catalogue;

public sealed partial class BookManager
{
    /// <summary>The cache name of the catalogue package.</summary>
    public const string CatalogueCacheName = "book_bundle";

    /// <summary>The catalogue package's version: a cached copy of it is used without the network.</summary>
    public const uint CatalogueVersion = 4;

    /// <summary>Why the catalogue could not be had, for the loading menu; null while all is well.</summary>
    [NonSerialized]
    public string? catalogueError;

    /// <summary>The catalogue download's percentage, for the loading menu to say in the chosen language.</summary>
    [NonSerialized]
    public string cataloguePercent = "0";

    [NonSerialized]
    bool sorted;

    [NonSerialized]
    bool shelfWaitsForSort;

    [NonSerialized]
    bool catalogueRunning;

    /// <summary>The desktop app on Linux, Windows and macOS runs the catalogue as a phone would.</summary>
    public static bool IsSupportedPlatform =>
        OperatingSystem.IsAndroid() || OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>Starts the catalogue: records only when the asset is set, otherwise the download first.</summary>
    public void DownloadBookDataSO()
    {
        if (bookDataSO is not null)
        {
            StartRoutine(LoadBookData());
            return;
        }
        catalogueRunning = true;
        StartRoutine(DownloadCataloguePackage(bookDataSoUrl, asset =>
        {
            catalogueRunning = false;
            bookDataSO = asset;
            Log.Info(asset is not null ? "bookDataSO is NOT NULL" : "bookDataSO is NULL");
            StartRoutine(LoadBookData());
        }));
    }

    /// <summary>The loading menu's retry: fetches the catalogue again after a failure.</summary>
    public void RetryCatalogue()
    {
        if (catalogueError is null || catalogueRunning)
        {
            return;
        }
        Log.Info("Retrying the catalogue download");
        catalogueError = null;
        downloadContentText = null;
        DownloadBookDataSO();
    }

    /// <summary>Fetches the catalogue package with progress, creates its "BookDataManager" and hands over its asset.</summary>
    public IEnumerator DownloadCataloguePackage(string? soUrl, Action<BookDataSO> action)
    {
        if (!IsSupportedPlatform)
        {
            Log.Warning("The catalogue is not fetched on this platform.");
            catalogueRunning = false;
            yield break;
        }
        for (var attempt = 0; ; attempt++)
        {
            using var download = AppServices.Cache.Download(soUrl ?? "", CatalogueVersion);
            openRequests.Add(download);
            while (!download.IsDone)
            {
                var p = DownloadProgress.Catalogue(download.Progress);
                if (LoadingMenu.Instance.IsAlive() && LoadingMenu.Instance.imageSlider is { } bar)
                {
                    bar.FillAmount = p;
                }
                cataloguePercent = DownloadProgress.Whole(p * 100);
                downloadContentText = string.Format(CultureInfo.InvariantCulture, "Content Loading ... {0}%", cataloguePercent);
                Log.Info(downloadContentText);
                yield return null;
            }
            openRequests.Remove(download);
            var package = PackageUse.Load(download);
            var asset = CatalogueAsset(package);
            if (asset is not null)
            {
                action(asset);
                yield break;
            }
            if (attempt == 0 && download.Result is not null && package is null)
            {
                // The cached catalogue did not load, so PackageUse.Load took it out of the cache: it is fetched again, once.
                Log.Warning("The catalogue did not load; fetching it again");
                continue;
            }
            catalogueRunning = false;
            // A catalogue the cache refused as damaged, or one that arrived but would not load, is not the network's fault.
            catalogueError = download.Fault switch
            {
                TransferFault.NoSpace => ModelManager.NotEnoughSpace,
                TransferFault.Damaged or TransferFault.None => CatalogueDamaged,
                _ => CatalogueUnreachable,
            };
            yield break;
        }
    }

    /// <summary>What the loading menu says when the catalogue server cannot be reached.</summary>
    public const string CatalogueUnreachable = "We couldn't fetch the books. Check the internet connection and try again.";

    /// <summary>What it says when the catalogue arrived but cannot be read.</summary>
    public const string CatalogueDamaged = "The list of books could not be read. Please try again.";

    static BookDataSO? CatalogueAsset(ContentPackage? package)
    {
        if (package is null)
        {
            return null;
        }
        var asset = ReadCatalogue(package);
        if (asset is null)
        {
            // Let go of a catalogue that cannot be used: loaded, it would stay in use in the cache and a retry would get it back.
            package.Unload(destroyObjects: true);
        }
        return asset;
    }

    static BookDataSO? ReadCatalogue(ContentPackage package)
    {
        if (!package.Contains("BookDataManager"))
        {
            Log.Error($"The catalogue package '{package.Name}' has no BookDataManager template.");
            return null;
        }
        SceneObject instance;
        try
        {
            instance = package.Instantiate("BookDataManager");
        }
        catch (PackageException)
        {
            return null;
        }
        var asset = instance.GetComponent<BookDataManager>()?.BookDataSO;
        Log.Info("BookDataSO:... " + asset);
        if (asset is null)
        {
            Log.Error($"The catalogue package '{package.Name}' holds no catalogue asset.");
        }
        return asset;
    }

    /// <summary>Builds one record per book and drawing; they all arrive one frame later, then the shelf opens once sorted.</summary>
    public IEnumerator LoadBookData()
    {
        Log.Info("LOAD BOOD DATA....");
        bookInfos = [];
        var records = new List<Routine>();
        foreach (var bookData in bookDataSO?.bookDatas ?? [])
        {
            var modelInfos = ModelManager.Instance.IsAlive() ? ModelManager.Instance.LoadModelData(bookData) : [];
            records.Add(StartRoutine(SetBookInfo(bookData.book_id, bookData.book_name, bookData.book_label, bookData.book_title_english,
                bookData.book_title_gujarati, bookData.book_localisation_key, AppSettings.Resolve(bookData.book_pdf_url), bookData.book_english_image,
                bookData.book_gujarati_image, modelInfos, bookInfos.Add)));
        }
        // This routine was started before the record routines, so it waits for them rather than for one frame.
        yield return Wait.Until(() => records.TrueForAll(r => r.IsFinished));
        if (sorted || bookInfos.Count == 0)
        {
            ShowShelf();
        }
        else
        {
            shelfWaitsForSort = true;
        }
    }

    /// <summary>Makes a book's record one frame later and hands it to <paramref name="action"/>.</summary>
    public IEnumerator SetBookInfo(int book_id, string? book_name, string? book_label, Tintaria.Host.UI.Sprite? book_title_eng,
        Tintaria.Host.UI.Sprite? book_title_guj, string? book_localisation_key, string? book_pdf_url, Tintaria.Host.UI.Sprite? image_english_sprite,
        Tintaria.Host.UI.Sprite? image_gujarati_sprite, List<ModelInfo> modelInfos, Action<BookInfo> action)
    {
        yield return null;
        action(new BookInfo(book_id, book_name, book_label, book_title_eng, book_title_guj, book_localisation_key, book_pdf_url,
            image_english_sprite, image_gujarati_sprite, modelInfos));
    }

    /// <summary>Sorts the catalogue once: the first non-empty book list is the whole catalogue.</summary>
    public IEnumerator SortInfos()
    {
        yield return Wait.Until(() => bookInfos.Count > 0);
        bookInfos.Sort();
        foreach (var book in bookInfos)
        {
            book.modelInfos.Sort();
        }
        sorted = true;
        if (shelfWaitsForSort)
        {
            shelfWaitsForSort = false;
            ShowShelf();
        }
    }

    static void ShowShelf()
    {
        if (MenuManager.Instance.IsAlive())
        {
            ProductMenu.Show();
        }
        else
        {
            Log.Warning("The catalogue is ready but there is no menu scene to show the book shelf in.");
        }
    }
}
