using System.Collections;
using System.Globalization;
using Lumo.Scenes;
using Lumo.Shell;
using Tintaria.Content;
using Tintaria.Content.Net;
using Tintaria.Engine;

namespace Lumo.Catalogue;

public sealed partial class ModelManager
{
    /// <summary>Drawing packages are cached with version 0: a package fetched once is reused until cleared.</summary>
    public const uint DrawingVersion = 0;

    /// <summary>The download menu's text when a drawing's content cannot be fetched.</summary>
    public const string PackageUnavailable = "This drawing could not be downloaded. Check the internet connection and try again.";

    /// <summary>The download menu's text when a drawing's video cannot be fetched.</summary>
    public const string VideoUnavailable = "The video for this drawing could not be downloaded. Check the internet connection and try again.";

    /// <summary>The download menu's text when the catalogue gives a drawing no usable video address.</summary>
    public const string VideoMissing = "This drawing has no video yet. Please choose another drawing.";

    /// <summary>The download menu's text when a drawing's content arrived damaged, even when fetched again.</summary>
    public const string PackageDamaged = "This drawing arrived damaged. Please try again later.";

    /// <summary>The download menu's text when a drawing's video arrived damaged, even when fetched again.</summary>
    public const string VideoDamaged = "The video for this drawing arrived damaged. Please try again later.";

    /// <summary>The download menu's text when a download cannot be stored for lack of space.</summary>
    public const string NotEnoughSpace = "There is not enough free space. Free some space on this device and try again.";

    static readonly Dictionary<string, string> ProblemKeys = new()
    {
        [PackageUnavailable] = "drawing_unavailable",
        [VideoUnavailable] = "video_unavailable",
        [VideoMissing] = "video_missing",
        [PackageDamaged] = "drawing_damaged",
        [VideoDamaged] = "video_damaged",
        [NotEnoughSpace] = "no_space",
    };

    /// <summary>The routines and the request of the open started from the drawing menu, so that leaving it stops them.</summary>
    [NonSerialized]
    readonly List<Routine> openRoutines = [];

    [NonSerialized]
    WebTransfer? openRequest;

    /// <summary>Why the open started from the drawing menu got no package, for the download menu.</summary>
    [NonSerialized]
    string packageProblem = PackageUnavailable;

    /// <summary>Opens a drawing: its package with progress on the download menu, its video, then the model viewer.</summary>
    public void DownloadAndSetModel(ModelInfo model)
    {
        CancelOpen();
        openRoutines.Add(StartRoutine(DownloadProductEnumerator(model, package => OnPackageReady(model, package), ShowProgress, true)));
    }

    /// <summary>Stops an open in progress (the download menu's back control); the partial download is dropped.</summary>
    public void CancelOpen()
    {
        foreach (var routine in openRoutines)
        {
            routine.Stop();
        }
        openRoutines.Clear();
        openRequest?.Dispose();
        openRequest = null;
    }

    static void ShowProgress(string text, float value)
    {
        if (DownloadMenu.Instance.IsAlive())
        {
            DownloadMenu.Instance.ShowProgress(text, value / 100);
        }
    }

    void OnPackageReady(ModelInfo model, ContentPackage? package)
    {
        if (package is null)
        {
            ReportProblem(packageProblem, () => DownloadAndSetModel(model));
            return;
        }
        Log.Info(package.Name);
        model.assetDownloaded = true;
        model.bundle = package;
        if (model.model_name is { } name)
        {
            StoredSettings.WriteFlag(name, true);
        }
        activeModel = model;
        openRoutines.Add(StartRoutine(LoadAllVideo(model, ready =>
        {
            if (ready)
            {
                World!.Scenes.LoadAsync(SceneList.ModelViewer);
            }
        })));
    }

    static void ReportProblem(string message, Action? retry)
    {
        Log.Warning(message);
        message = CatalogueTexts.Say(ProblemKeys.GetValueOrDefault(message, ""), message);
        if (DownloadMenu.Instance.IsAlive())
        {
            DownloadMenu.Instance.ShowProblem(message, retry);
        }
    }

    /// <summary>Makes a drawing's package available and hands it to <paramref name="callBack"/> (null when it could not be had).</summary>
    public IEnumerator DownloadProductEnumerator(ModelInfo? modelInfo, Action<ContentPackage?> callBack, Action<string, float>? callFront, bool isOnClick)
    {
        yield return Wait.Until(() => modelInfo is not null);
        // A retry finds the download menu up already; it is not stacked twice.
        if (isOnClick && !(DownloadMenu.Instance.IsAlive() && DownloadMenu.Instance.SceneObject.ActiveInHierarchy))
        {
            DownloadMenu.Show();
        }
        if (modelInfo!.bundle is { IsLoaded: true } loaded)
        {
            callBack(loaded);
            yield break;
        }
        var report = new DrawingProgressReport(callFront);
        var address = modelInfo.model_asset_url ?? "";
        var download = AppServices.Cache.Download(address, DrawingVersion);
        yield return AwaitPackage(download, report, isOnClick);
        if (download.Result is not null && PackageUse.Load(download) is null)
        {
            // The file did not load, so PackageUse.Load took it out of the cache: it is fetched again, once.
            Log.Warning($"The package of {modelInfo.model_name} did not load; fetching it again");
            download = AppServices.Cache.Download(address, DrawingVersion);
            yield return AwaitPackage(download, report, isOnClick);
        }
        if (isOnClick)
        {
            packageProblem = ProblemOf(download, PackageDamaged, PackageUnavailable);
        }
        SkipDemoModels(modelInfo, callBack, download);
    }

    /// <summary>Reports a package download's progress every frame until it is done.</summary>
    IEnumerator AwaitPackage(WebTransfer<string> download, DrawingProgressReport report, bool isOnClick)
    {
        if (isOnClick)
        {
            openRequest = download;
        }
        while (!download.IsDone)
        {
            report.Step(download.Progress);
            yield return null;
        }
        if (openRequest == download)
        {
            openRequest = null;
        }
    }

    /// <summary>
    /// What the user is told when a download brought nothing usable: no space, damaged content (refused, or
    /// arrived but would not load), or else the network's fault.
    /// </summary>
    static string ProblemOf(WebTransfer download, string damaged, string unavailable) => download.Fault switch
    {
        TransferFault.NoSpace => NotEnoughSpace,
        TransferFault.Damaged or TransferFault.None => damaged,
        _ => unavailable,
    };

    /// <summary>Hands over a finished download's package; the demo drawings share the package first loaded for their name.</summary>
    public void SkipDemoModels(ModelInfo modelInfo, Action<ContentPackage?> callBack, WebTransfer<string> download)
    {
        var slot = SlotName(modelInfo.model_name);
        if (slot is null)
        {
            callBack(PackageUse.Load(download));
            return;
        }
        if (Slot(slot) is { bundle: { IsLoaded: true } shared })
        {
            callBack(shared);
            return;
        }
        // Only a record that brought a package fills the slot, so a failed fetch cannot block the name for the run.
        var package = PackageUse.Load(download);
        if (package is not null)
        {
            SetSlot(slot, modelInfo);
        }
        callBack(package);
    }

    /// <summary>Empties the shared slot of the drawing's name, if it has one.</summary>
    public void ClearTempModel(ModelInfo modelInfo)
    {
        if (SlotName(modelInfo.model_name) is { } slot)
        {
            SetSlot(slot, null);
        }
    }

    static string? SlotName(string? modelName) => modelName?.ToLowerInvariant() switch
    {
        "aeroplane" => "aeroplane",
        "bus" => "bus",
        "fish" => "fish",
        "kite" => "kite",
        _ => null,
    };

    ModelInfo? Slot(string slot) => slot switch
    {
        "aeroplane" => aeroplane,
        "bus" => bus,
        "fish" => fish,
        _ => kite,
    };

    void SetSlot(string slot, ModelInfo? record)
    {
        switch (slot)
        {
            case "aeroplane":
                aeroplane = record;
                break;
            case "bus":
                bus = record;
                break;
            case "fish":
                fish = record;
                break;
            default:
                kite = record;
                break;
        }
    }

    /// <summary>Makes sure the drawing's video file exists, then calls <paramref name="callBackAfterVideoDownloaded"/> with true.</summary>
    public IEnumerator LoadAllVideo(ModelInfo model, Action<bool> callBackAfterVideoDownloaded)
    {
        var path = VideoPath(model);
        if (path is null)
        {
            ReportProblem(VideoMissing, null);
            yield break;
        }
        if (File.Exists(path))
        {
            if (Mp4File.Problem(path) is not { } damage)
            {
                callBackAfterVideoDownloaded(true);
                yield break;
            }
            // A stored video that would not play is fetched again: a retry after this finds no file and fetches too.
            Log.Warning($"The stored video of {model.model_name} at {path} is damaged ({damage}); fetching it again");
            DeleteVideo(path);
        }
        // Checked, written beside its place and renamed in, so a failed or damaged download leaves nothing at the video path.
        var download = Web.DownloadFile(model.model_video_url!, path, AppServices.Cache.Options, Mp4File.Problem);
        openRequest = download;
        yield return Wait.Until(() => download.IsDone);
        openRequest = null;
        if (download.Error is not null)
        {
            Log.Error($"The video of {model.model_name} was not downloaded: {download.Error}");
            ReportProblem(ProblemOf(download, VideoDamaged, VideoUnavailable), () => openRoutines.Add(StartRoutine(LoadAllVideo(model, callBackAfterVideoDownloaded))));
            yield break;
        }
        if (DownloadMenu.Instance.IsAlive())
        {
            DownloadMenu.Instance.ShowProgress(CatalogueTexts.Format("downloading_video", "Downloading video... {0}%", 99), 0.99f);
        }
        yield return Wait.Until(() => File.Exists(path));
        callBackAfterVideoDownloaded(true);
    }

    /// <summary>The video's local path: the data folder and the eighth "/"-piece of its address, once checked as a file name.</summary>
    public static string? VideoPath(ModelInfo model)
    {
        var pieces = model.model_video_url?.Split('/');
        if (pieces is null || pieces.Length < 8)
        {
            Log.Error($"The video address of {model.model_name} (\"{model.model_video_url}\") has fewer than eight pieces.");
            return null;
        }
        var problem = SafeFileName.Problem(pieces[7]);
        if (problem is not null)
        {
            Log.Error($"The video address of {model.model_name} names no safe file (\"{SafeFileName.Printable(pieces[7])}\": {problem}).");
            return null;
        }
        return SafeFileName.InFolder(AppPaths.DataFolder, pieces[7]);
    }
}
