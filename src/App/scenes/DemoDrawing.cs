using System.Collections;
using Lumo.Capture;
using Lumo.Catalogue;
using Lumo.Shell;
using Tintaria.Content.Net;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Tintaria.Tracker;

namespace Lumo.Scenes;

/// <summary>
/// The demo book's page and model in the model viewer, on the demo page marker: when the tracker starts it loads
/// the demo dataset and makes its page this object's child, with the page handler; meanwhile it fetches the demo
/// drawing's package and hands the "PlaneDemo" model to the viewer. Hidden (and so idle) whenever a book is open.
/// </summary>
public sealed class DemoDrawing : Behaviour
{
    public const string BookName = "Demo";
    public const string DataSetName = "book_demo";

    public AnimatedObject? viewer;

    protected override void Start()
    {
        TrackerManager.For(World!).RegisterTrackerStarted(LoadPage, this);
        StartRoutine(FetchModel());
    }

    void LoadPage()
    {
        if (GetComponentInChildren<TrackedModel>(includeInactive: true) is not null
            || CaptureTargets.Activate(TrackerManager.For(World!).ObjectTracker, DataSetName) is not { } dataSet)
        {
            return;
        }
        if (dataSet.Find(ModelManager.PlaneDemo) is not { } page)
        {
            Log.Warning($"The dataset {DataSetName} has no page named {ModelManager.PlaneDemo}.");
            return;
        }
        page.SceneObject.Name = ModelManager.PlaneDemo;
        page.Transform.SetParent(Transform, keepWorldPlacement: true);
        page.SceneObject.AddComponent<TrackedModel>();
        viewer?.FollowPage(page);
    }

    IEnumerator FetchModel()
    {
        StartRoutine(FetchIcon());
        using var download = AppServices.Cache.Download(AppSettings.DemoPackageUrl, ModelManager.DrawingVersion);
        yield return Wait.Until(() => download.IsDone);
        if (PackageUse.Load(download) is not { } package || !package.Contains(ModelManager.PlaneDemo) || viewer is null)
        {
            Log.Warning("The demo model could not be had; the demo page is tracked without it.");
            yield break;
        }
        // The demo book has no download menu to fetch its video first: it is fetched here, to where drawings keep theirs.
        var video = Videos.PathFor(ModelManager.PlaneDemo);
        if (!File.Exists(video))
        {
            using var fetch = Web.GetBytes(AppSettings.DemoVideoUrl);
            yield return Wait.Until(() => fetch.IsDone);
            Keep(fetch.Result, video);
        }
        viewer.videos = new Videos(ModelManager.PlaneDemo, video);
        viewer.SetDemoModel(package.Instantiate(ModelManager.PlaneDemo, viewer.Transform).Transform);
    }

    // Written aside and moved into place, so a cut run never leaves half a video to play.
    static void Keep(byte[]? bytes, string path)
    {
        if (bytes is not { Length: > 0 })
        {
            Log.Warning("The demo video could not be fetched; the demo shows its picture instead.");
            return;
        }
        try
        {
            var temp = path + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException e)
        {
            Log.Warning($"The demo video could not be kept: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"The demo video could not be kept: {e.Message}");
        }
    }

    IEnumerator FetchIcon()
    {
        using var download = Web.GetBytes(AppSettings.DemoScanIconUrl);
        yield return Wait.Until(() => download.IsDone);
        if (download.Result is not { Length: > 0 } bytes || viewer?.scanModelImageIcon is not { } icon)
        {
            yield break;
        }
        try
        {
            var texture = OwnAsset(Texture.Decode(bytes, "demo scan icon"));
            icon.Sprite = OwnAsset(new Sprite(texture, name: "demo scan icon"));
        }
        catch (Exception e)
        {
            Log.Warning($"The demo scan icon could not be read: {e.Message}");
        }
    }
}
