using System.Numerics;
using Lumo.Capture;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Tintaria.Tracker;
using Tintaria.Tracker.Sources;

namespace Lumo.Scenes;

/// <summary>
/// Creates the objects of the colouring scene: the AR camera, the background image camera with its full-screen
/// picture, one page target per page of the colouring book ("ImageTarget" + its trackable name, under "Targets",
/// each with its page handler and its own overlay), the pages' model templates, the region capture with its
/// render-texture camera, the lamp, the controller with its camera focus, the controls and the recorder.
/// </summary>
public static class ColouringScene
{
    public const string TargetsName = "Targets";
    public const string ModelsName = "Models";

    public static void Build(World world)
    {
        var session = CreateSession();
        var background = BackgroundImage.Create("Background Camera");
        if (session?.ARCamera is { } arCamera)
        {
            arCamera.CullingMask &= ~(1 << BackgroundImage.Layer);
        }

        var controllerObject = new SceneObject("SetMaterials");
        controllerObject.SetActive(false);
        controllerObject.AddComponent<CameraFocusController>();
        var controller = controllerObject.AddComponent<SetMaterials>();
        controller.arCamera = session?.SceneObject;
        controller.liveBackgroundPlane = session?.Background.SceneObject;
        controller.rawImageCamera = background.SceneObject;
        controller.rawImage = background.SceneObject;
        controller.animatedObjectTransform = new SceneObject(ModelsName).Transform;

        var targets = new SceneObject(TargetsName);
        controller.Targets = targets;
        var pages = PageTargets(world, targets.Transform);
        controller.imageTargets = pages.Select(p => p.SceneObject).ToList();
        controller.modelPrefabs = pages.Select(p => ModelTemplate(p.TrackableName)).OfType<Template>().ToList();

        Button? snapshot = null;
        if (pages.Count > 0 && session is not null)
        {
            var rig = CaptureRig.Build(RegionPlacement.ScaleFor(pages[0].Region.AspectOn(pages[0].Page)));
            var follow = rig.Placement.SceneObject.AddComponent<RegionOnFoundPage>();
            (follow.rig, follow.pages, follow.background) = (rig, pages, session.Background);
            controller.RegionCapture = rig.Region;
            snapshot = SnapshotControl.Build(rig.RenderCamera).GetComponentInChildren<Button>();
        }

        var lamp = Lamp();
        ColouringControls.Build(controller, lamp);
        var canvas = Canvas.RootOf(controller.btn_backFromCamera!)!;
        // The snapshot and record buttons join the scene's own controls, laid out with them.
        if (snapshot is not null)
        {
            snapshot.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
            snapshot.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(200, 200), new Vector2(-140, 190));
        }
        if (session?.ARCamera is { } filmed)
        {
            // Above the background toggle, whose use shows it with the live view.
            var controls = RecordControls.Build(filmed);
            controls.buttons!.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
            var record = controls.recordButton!;
            record.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(360, 140), new Vector2(0, 310));
            controller.recordBtn = record.SceneObject;
        }
        if (session is not null && DeskPages.ChoosesPages)
        {
            DeskPages.Build(canvas, session, pages.Select(p => p.TrackableName).ToList());
        }
        CameraNotice.Build(world);
        controllerObject.SetActive(true);
    }

    /// <summary>The AR camera filming the colouring pages: a blank desk until a page is put on it, or the camera asked for.</summary>
    static ARSession? CreateSession() => ScanPreview.CreateSession((width, height) => DeskPages.ChoosesPages
        ? DeskPages.BlankDesk(width, height)
        : CameraSourceFactory.Create(TrackerSettings.Camera, TrackerSettings.PageFile, width, height));

    /// <summary>The colouring dataset's page targets, tracked, named "ImageTarget" + trackable name under
    /// <paramref name="parent"/>, each with its page handler and overlay; none (logged) without the dataset.</summary>
    static List<TrackableBehaviour> PageTargets(World world, Transform parent)
    {
        // Loaded and searched from the start; the AR camera starts the tracker once it films.
        var tracker = TrackerManager.For(world).ObjectTracker;
        var dataSet = tracker.CreateDataSet();
        if (!dataSet.Load(ColouringBook.DatasetName) || !tracker.ActivateDataSet(dataSet))
        {
            Log.Error($"The colouring pages cannot be recognised: the dataset {ColouringBook.DatasetName} did not load.");
            return [];
        }
        var pages = dataSet.Trackables.ToList();
        foreach (var page in pages)
        {
            page.SceneObject.Name = SetMaterials.TargetPrefix + page.TrackableName;
            page.Transform.SetParent(parent, keepWorldPlacement: false);
            // The page's own picture marks it in an editor; it does not belong over the live view.
            page.SceneObject.AddComponent<TurnOffBehaviour>();
            var handler = page.SceneObject.AddComponent<TrackingObjects>();
            handler.arCanvas = HoldOverlay(page);
        }
        return pages;
    }

    /// <summary>The page's own overlay while it is held: its name and "hold it still".</summary>
    static SceneObject HoldOverlay(TrackableBehaviour page)
    {
        var holder = new SceneObject("arCanvas");
        holder.Transform.SetParent(page.Transform, keepWorldPlacement: false);
        var canvas = Theme.Canvas("arCanvas", 14, holder);
        holder.AddComponent<RectTransform>();
        var card = Theme.Card(canvas, "Card");
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(760, 260), new Vector2(0, 320));
        card.RaycastTarget = false;
        var name = Theme.Text(card, "Page", page.TrackableName, 80, Theme.Coral, bold: true);
        MenuFrame.Localise(name, "model_" + page.TrackableName.ToLowerInvariant());
        name.GetComponent<RectTransform>()!.Set(new Vector2(0, 0.5f), Vector2.One, new Vector2(30, 0), new Vector2(-30, -20));
        var hold = Theme.Text(card, "Hold", "Hold it still…", 52, Theme.Ink, bold: true);
        MenuFrame.Localise(hold, "colouring_hold");
        hold.GetComponent<RectTransform>()!.Set(Vector2.Zero, new Vector2(1, 0.5f), new Vector2(30, 20), new Vector2(-30, 0));
        holder.SetActive(false);
        return holder;
    }

    /// <summary>The model template of page <paramref name="trackableName"/>, from its package beside the dataset.</summary>
    static Template? ModelTemplate(string trackableName)
    {
        var path = Path.Combine(TrackerSettings.DatasetRoot, ColouringBook.DatasetName, ColouringBook.ModelPackage(trackableName));
        var cacheName = ColouringBook.PackageName(trackableName);
        try
        {
            // The pages' packages stay loaded for the run, as the scene's own content.
            var package = ContentPackage.Find(cacheName) ?? ContentPackage.Load(path, cacheName, 0);
            if (package.Contains(trackableName))
            {
                return package.LoadAsset<Template>(trackableName);
            }
            Log.Error($"The colouring page {trackableName} has no model: its package holds no template of that name.");
        }
        catch (PackageException e)
        {
            Log.Error($"The colouring page {trackableName} has no model: {e.Message}");
        }
        return null;
    }

    /// <summary>A warm lamp over the desk, which the light switch turns off and on.</summary>
    static SceneObject Lamp()
    {
        var lamp = new SceneObject("Lamp");
        var light = lamp.AddComponent<Light>();
        light.Color = new Vector4(1f, 0.93f, 0.8f, 1);
        light.Intensity = 1.25f;
        lamp.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, -1.1f, 0);
        return lamp;
    }
}
