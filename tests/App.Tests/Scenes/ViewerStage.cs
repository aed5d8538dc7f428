using Lumo.Capture;
using Lumo.Catalogue;
using Lumo.Scenes;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Tintaria.Tracker;
using Tintaria.Tracker.Tracking;

namespace Lumo.Tests.Scenes;

/// <summary>
/// A model viewer without a camera, stepped at 1/60 s: the controller with its scene-set controls, a page target
/// object with the page handler (found and lost are told to it as the tracker would), and models whose first child
/// carries the drawing's picture. The catalogue manager is a real one whose catalogue address answers nothing.
/// </summary>
public sealed class ViewerStage : AppWorldTest
{
    public ViewerStage(BookInfo? book = null, ModelInfo? drawing = null)
    {
        BookManager.activeBook = book;
        ModelManager.activeModel = drawing;
        ModelManager.planeDemo = book is null ? ModelManager.PlaneDemo : null;
        World.Scenes.SetBuildList([new("Menu", _ => { }), new("Colouring", _ => { }), new("ModelViewer", _ => { })]);
        var books = new SceneObject("BookManager");
        books.SetActive(false);
        books.AddComponent<BookManager>().bookDataSoUrl = "http://127.0.0.1:9/none";
        books.SetActive(true);

        var device = new SceneObject("DeviceInfo");
        Device = device.AddComponent<DeviceInfo>();

        var controller = new SceneObject("AnimatedObject");
        controller.SetActive(false);
        controller.AddComponent<CameraFocusController>();
        Viewer = controller.AddComponent<AnimatedObject>();
        Viewer.canvasCounter = new SceneObject("Count-down");
        Viewer.canvasCounter.SetActive(false);
        Viewer.scanModelNameText = new SceneObject("Scan prompt").AddComponent<Label>();
        Viewer.overlayWaitPanel = new SceneObject("Wait");
        Viewer.overlayWaitPanel.SetActive(false);
        Viewer.btn_backFromSanta = new SceneObject("Model back");
        Viewer.btn_backFromCamera = new SceneObject("Back").AddComponent<Button>();
        Viewer.cameraPanel = new SceneObject("Camera hint");
        HintToggle = new SceneObject(AnimatedObject.HintToggleName).AddComponent<Toggle>();
        HintToggle.Transform.SetParent(Viewer.cameraPanel.Transform);
        Viewer.regionCaptureRenderCamera = new SceneObject("RenderTextureCamera").AddComponent<Camera>();
        Viewer.toggleLiveBG = Toggle("Background toggle");
        Viewer.backgroundImage = BackgroundImage.Create("Background Camera");
        Viewer.backgroundImageCamera = Viewer.backgroundImage.view;
        Viewer.liveBackgroundPlane = new SceneObject("BackgroundPlane");
        Viewer.planeModel = Model(ModelManager.PlaneDemo, picture: true);
        Viewer.planeMarker = new SceneObject("PlaneMarker").Transform;

        Page = new SceneObject("bus" + DynamicDataSetLoader.TargetSuffix);
        Handler = Page.AddComponent<TrackedModel>();
        Setup?.Invoke(this);
        controller.SetActive(true);
        World.Step();
    }

    /// <summary>Runs before the controller wakes (to set stored values, say).</summary>
    public static Action<ViewerStage>? Setup { get; set; }

    public AnimatedObject Viewer { get; }

    public World Stage => World;

    /// <summary>The log so far (a copy: the catalogue manager's failed download logs from its own thread).</summary>
    public List<string> Log => Logged;

    public DeviceInfo Device { get; }

    public Toggle HintToggle { get; }

    public SceneObject Page { get; private set; }

    public TrackedModel Handler { get; private set; }

    public int MenuLoads => Log.Count(l => l.StartsWith("Any Others", StringComparison.Ordinal) || l.StartsWith("PlaneDemo.....", StringComparison.Ordinal));

    public int Captures(string name) => Log.Count(l => l == "<color=yellow> Capture...ModelName...'" + name + "'</color>");

    /// <summary>Puts the page handler on a page target object of another name.</summary>
    public void RenamePage(string name)
    {
        Page = new SceneObject(name);
        Handler = Page.AddComponent<TrackedModel>();
    }

    /// <summary>A model named <paramref name="name"/>: a renderer, and a first child with an image (with or without a picture).</summary>
    public Transform Model(string name, bool picture)
    {
        var model = new SceneObject(name);
        var background = new SceneObject("Background");
        background.Transform.SetParent(model.Transform);
        var image = background.AddComponent<Image>();
        if (picture)
        {
            image.Sprite = new Sprite(new Texture(2, 2, new byte[16], name + " picture"));
        }
        var part = new SceneObject("part");
        part.Transform.SetParent(model.Transform);
        part.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Quad();
        part.AddComponent<MeshRenderer>();
        part.AddComponent<RC_Get_Texture>();
        model.SetActive(false);
        return model.Transform;
    }

    public void Add(Transform model) => Viewer.models.Add(model);

    public void Found() => Handler.OnTrackableStateChanged(TrackingStatus.NoPose, TrackingStatus.Tracked);

    public void Lost() => Handler.OnTrackableStateChanged(TrackingStatus.Tracked, TrackingStatus.NoPose);

    public void Seconds(double seconds) => World.Run((int)Math.Round(seconds * 60));

    public void Back()
    {
        World.Input.Inject(i => i.BackReleased = true);
        World.Step();
    }

    /// <summary>A background toggle whose first child's first child is its label, reading "Camera".</summary>
    public static Toggle Toggle(string name)
    {
        var row = new SceneObject(name);
        var toggle = row.AddComponent<Toggle>();
        var pill = new SceneObject("Background");
        pill.Transform.SetParent(row.Transform);
        var label = new SceneObject("Label");
        label.Transform.SetParent(pill.Transform);
        label.AddComponent<Label>().Text = AnimatedObject.CameraLabel;
        return toggle;
    }

    public override void Dispose()
    {
        Setup = null;
        BookManager.activeBook = null;
        ModelManager.activeModel = null;
        ModelManager.planeDemo = null;
        base.Dispose();
    }
}
