using Lumo.Capture;
using Lumo.Catalogue;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Tests.Scenes;

/// <summary>
/// A colouring scene without a camera, stepped at 1/60 s: the controller with its scene-set controls and the
/// page's render-texture camera, page targets named "ImageTarget" + page, and templates whose first child carries
/// the page's picture. The catalogue manager is a real one whose catalogue address answers nothing.
/// </summary>
public sealed class ColouringStage : AppWorldTest
{
    public ColouringStage(params Template[] templates)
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
        foreach (var template in templates)
        {
            Controller.modelPrefabs.Add(template);
            var target = new SceneObject(SetMaterials.TargetPrefix + template.Name);
            target.Transform.SetParent(Controller.Targets.Transform);
            Controller.imageTargets.Add(target);
        }
        controller.SetActive(true);
        World.Step();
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
