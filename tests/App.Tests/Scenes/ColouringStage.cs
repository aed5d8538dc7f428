using Lumo.Capture;
using Lumo.Catalogue;
using Lumo.Scenes;
using OpenCvSharp;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Tintaria.Tracker;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;

namespace Lumo.Tests.Scenes;

/// <summary>
/// A colouring scene without a camera, stepped at 1/60 s: the controller with its scene-set controls and the
/// page's render-texture camera, page targets named "ImageTarget" + page, and templates whose first child carries
/// the page's picture. The catalogue manager is a real one whose catalogue address answers nothing. With
/// <c>pageTargets</c> the targets are a loaded dataset's (drawn pages in a temporary folder), each with its page
/// handler, its overlay and the scene's light switch, as the colouring scene has them; found and lost are told to
/// the handlers as the tracker would.
/// </summary>
public sealed class ColouringStage : AppWorldTest
{
    static readonly string DatasetRoot = MakeRoot();

    public ColouringStage(params Template[] templates)
        : this(pageTargets: false, templates)
    {
    }

    public ColouringStage(bool pageTargets, params Template[] templates)
    {
        World.Scenes.SetBuildList([new("Menu", _ => { }), new("Colouring", _ => { }), new("ModelViewer", _ => { })]);
        var books = new SceneObject("BookManager");
        books.SetActive(false);
        Books = books.AddComponent<BookManager>();
        Books.bookDataSoUrl = "http://127.0.0.1:9/none";
        books.SetActive(true);

        var region = new SceneObject("RegionCapture");
        var renderCamera = new SceneObject("RenderTextureCamera");
        renderCamera.Transform.SetParent(region.Transform);
        RenderCamera = renderCamera.AddComponent<Camera>();
        renderCamera.AddComponent<RenderTextureCamera>();

        var controller = new SceneObject("SetMaterials");
        controller.SetActive(false);
        controller.AddComponent<CameraFocusController>();
        Controller = controller.AddComponent<SetMaterials>();
        Controller.animatedObjectTransform = new SceneObject("Models").Transform;
        Controller.arCamera = new SceneObject("ARCamera");
        Controller.RegionCapture = region;
        Controller.Targets = new SceneObject("Targets");
        Controller.rawImage = BackgroundImage.Create("Background Camera").SceneObject;
        Controller.rawImageCamera = Controller.rawImage;
        Controller.liveBackgroundPlane = new SceneObject("BackgroundPlane");
        Controller.toggleLiveBG = ViewerStage.Toggle("Background toggle");
        Controller.toggleLiveBG.OnValueChanged.AddListener(Controller.ToggleARLiveBackground);
        Controller.toggleLiveBG.SceneObject.SetActive(false);
        Controller.recordBtn = new SceneObject("Record");
        Controller.btn_backFromCamera = new SceneObject("Back");
        Controller.btn_backFromSanta = new SceneObject("Model back");
        Controller.btn_backFromSanta.SetActive(false);
        Controller.overlayWaitPanel = new SceneObject("Wait");
        Controller.overlayWaitPanel.SetActive(false);
        var pages = pageTargets ? PageTargets(templates.Select(t => t.Name).ToArray()) : null;
        for (var i = 0; i < templates.Length; i++)
        {
            Controller.modelPrefabs.Add(templates[i]);
            var target = pages?[i].SceneObject ?? new SceneObject();
            target.Name = SetMaterials.TargetPrefix + templates[i].Name;
            target.Transform.SetParent(Controller.Targets.Transform);
            Controller.imageTargets.Add(target);
        }
        if (pageTargets)
        {
            Light = new SceneObject("Light").AddComponent<ApplyRendererToUI>();
        }
        controller.SetActive(true);
        World.Step();
    }

    /// <summary>The scene's light switch, whose marker flag the page handlers set (with page targets).</summary>
    public ApplyRendererToUI? Light { get; }

    /// <summary>The page handler of the page <paramref name="page"/> (with page targets).</summary>
    public TrackingObjects Handler(string page) =>
        Controller.imageTargets.Single(t => t.Name == SetMaterials.TargetPrefix + page).GetComponent<TrackingObjects>()!;

    public void Found(string page) => Handler(page).OnTrackableStateChanged(TrackingStatus.NoPose, TrackingStatus.Tracked);

    /// <summary>The page's status going from tracked to extended-tracked: found again.</summary>
    public void FoundAgain(string page) => Handler(page).OnTrackableStateChanged(TrackingStatus.Tracked, TrackingStatus.ExtendedTracked);

    public void Lost(string page) => Handler(page).OnTrackableStateChanged(TrackingStatus.Tracked, TrackingStatus.NoPose);

    public void Seconds(double seconds) => World.Run((int)Math.Round(seconds * 60));

    /// <summary>How many times the page handler has logged a capture of <paramref name="page"/> (its trackable name alone).</summary>
    public int Captures(string page) => Logged.Count(l => l == page);

    static string MakeRoot()
    {
        var root = Directory.CreateTempSubdirectory("tintaria-colouring-pages-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, recursive: true);
        return root;
    }

    // The pages of one dataset, drawn from different seeds, with their handlers and hidden overlays, in the order given.
    List<TrackableBehaviour> PageTargets(string[] names)
    {
        var folder = Path.Combine(DatasetRoot, string.Join("-", names));
        lock (DatasetRoot)
        {
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
                for (var i = 0; i < names.Length; i++)
                {
                    using var picture = DemoPage.Draw(31 + 5 * i);
                    Cv2.ImWrite(Path.Combine(folder, $"page{i}.png"), picture);
                }
                TargetDatasets.WriteManifest(folder, new DatasetManifest("colouring", names.Select((n, i) => new DatasetManifest.Entry(n, $"page{i}.png", 0.21)).ToList()));
            }
        }
        var tracker = TrackerManager.For(World).ObjectTracker;
        var dataSet = tracker.CreateDataSet();
        Assert.True(dataSet.LoadFolder(folder) && tracker.ActivateDataSet(dataSet));
        var pages = names.Select(n => dataSet.Find(n)!).ToList();
        foreach (var page in pages)
        {
            page.SceneObject.AddComponent<TurnOffBehaviour>();
            var overlay = new SceneObject("arCanvas");
            overlay.Transform.SetParent(page.Transform);
            overlay.SetActive(false);
            page.SceneObject.AddComponent<TrackingObjects>().arCanvas = overlay;
        }
        return pages;
    }

    public SetMaterials Controller { get; }

    public BookManager Books { get; }

    public Camera RenderCamera { get; }

    public List<string> Log => Logged;

    public World Stage => World;

    /// <summary>A page template: a first child with the page's picture, then parts with mesh renderers (those named
    /// "skin…" get skinned ones), each wearing the capture texture.</summary>
    public static Template Page(string name, params string[] parts) => Template.Create(name, root =>
    {
        var background = Template.AddChild(root, "Background");
        background.AddComponent<Image>().Sprite = new Sprite(new Texture(2, 2, new byte[16], name + " picture"));
        foreach (var part in parts)
        {
            var parent = part.Contains('/') ? root.Transform.Find(part[..part.LastIndexOf('/')])!.SceneObject : root;
            var node = Template.AddChild(parent, part[(part.LastIndexOf('/') + 1)..]);
            if (node.Name.StartsWith("skin", StringComparison.Ordinal))
            {
                node.AddComponent<SkinnedMeshRenderer>().SharedMesh = MeshShapes.Quad();
            }
            else
            {
                node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Quad();
                node.AddComponent<MeshRenderer>();
            }
            node.AddComponent<RC_Get_Texture>();
        }
    });

    /// <summary>The picture on the first child of the template named <paramref name="name"/>.</summary>
    public Texture? PictureOf(string name) =>
        Controller.modelPrefabs.First(t => t.Name == name).Root.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite!.Texture;

    public string ToggleLabel => Controller.toggleLiveBG!.Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<Label>()!.Text;

    public override void Dispose()
    {
        TrackingObjects.isOnScreenCanvasAnim = false;
        base.Dispose();
    }
}
