using Lumo.Capture;
using Lumo.Catalogue;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Scenes;

/// <summary>
/// The colouring scene's controller. Every page of the colouring book has a page target and a model template,
/// paired by name. When a page has been held for three seconds its handler asks for its model: the model appears on
/// the page wearing the child's colours, frozen as the capture saw them then, in front of the page's own picture,
/// which the child can swap for the live view. It returns to scanning, and leaves for the menus.
/// </summary>
public sealed partial class SetMaterials : Behaviour
{
    public const string TargetPrefix = "ImageTarget";
    public const string ImageLabel = "Image";
    public const string CameraLabel = "Camera";

    static SetMaterials? instance;

    public Transform? animatedObjectTransform;
    public Camera? renderCam;
    public SceneObject? arCamera;
    public SceneObject? RegionCapture;
    public SceneObject? Targets;
    public SceneObject? rawImageCamera;
    public SceneObject? rawImage;

    /// <summary>The live camera view; none stands for the AR camera's own picture, drawn by its live plane.</summary>
    public Texture? liveArTexture;

    public Toggle? toggleLiveBG;
    public SceneObject? recordBtn;
    public SceneObject? btn_backFromCamera;
    public SceneObject? btn_backFromSanta;
    public SceneObject? overlayWaitPanel;
    public List<Template> modelPrefabs = [];
    public List<SceneObject> imageTargets = [];
    public List<ColorModel> colorModels = [];
    public List<SceneObject> instanceObjects = [];
    public SceneObject? model;

    /// <summary>The AR camera's live picture, hidden while the background shows the page's own picture.</summary>
    public SceneObject? liveBackgroundPlane;

    /// <summary>The first controller created while it lives; a later one takes over once it is destroyed.</summary>
    public static SetMaterials? Instance => instance.IsAlive() ? instance : null;

    protected override void Awake()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
        recordBtn?.SetActive(false);
    }

    protected override void Start()
    {
        Objects.FindFirst<CameraFocusController>()?.FocusCamera();
        BuildColorModels();
        if (Objects.FindFirst<RenderTextureCamera>(includeInactive: true) is { } capture)
        {
            renderCam = capture.GetComponent<Camera>();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>One record per active renderer of each template, template by template: mesh renderers, then skinned
    /// ones, each in hierarchy order; a template's records share one self-illuminated material.</summary>
    public void BuildColorModels()
    {
        var shader = Shader.Find(SelfIlluminDiffuse);
        foreach (var template in modelPrefabs)
        {
            var target = imageTargets.FirstOrDefault(t => t.IsAlive() && t.Name == TargetPrefix + template.Name);
            var material = shader is null ? null : new Material(shader, template.Name + " colours");
            var root = template.Root;
            // A template lies outside the world, so "active" is its parts' own switches from the root down.
            foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Cast<Renderer>()
                .Concat(root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)).Where(r => SwitchedOn(r.Transform, root.Transform)))
            {
                colorModels.Add(new ColorModel(template.Name, renderer.SceneObject.GetComponent<RC_Get_Texture>(), material, true, target));
            }
        }
    }

    public const string SelfIlluminDiffuse = "Legacy Shaders/Self-Illumin/Diffuse";

    static bool SwitchedOn(Transform part, Transform root)
    {
        for (var t = part; t is not null; t = t == root ? null : t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Puts the model of page <paramref name="name"/> on screen, unless it is there already.</summary>
    public void CaptureAndSet(string name, bool isTracked)
    {
        if (Objects.Find(name) is not null)
        {
            return;
        }
        model = CreateModel(name, animatedObjectTransform);
        if (model is null)
        {
            return;
        }
        model.SetActive(true);
        PlaceOnPage(model, name);
        rawImageCamera?.SetActive(true);
        rawImage?.SetActive(true);
        Background = Picture(model);
        if (isTracked && renderCam is not null)
        {
            renderCam.Enabled = false;
        }
        toggleLiveBG?.SceneObject.SetActive(true);
    }

    /// <summary>A new instance of the template <paramref name="name"/> under <paramref name="parent"/>, showing the
    /// capture texture; none when no template has that name.</summary>
    public SceneObject? CreateModel(string name, Transform? parent)
    {
        if (modelPrefabs.FirstOrDefault(t => t.Name == name) is not { } template)
        {
            return null;
        }
        var copy = Objects.Instantiate(template, parent);
        foreach (var coloured in copy.GetComponentsInChildren<RC_Get_Texture>())
        {
            coloured.RenderCamera = renderCam;
        }
        copy.Name = name;
        instanceObjects.Add(copy);
        return copy;
    }

    public void DestroyModel()
    {
        foreach (var copy in instanceObjects)
        {
            Objects.Destroy(copy);
        }
        instanceObjects.Clear();
    }

    /// <summary>Gives <paramref name="inst"/> its template's shared material in place of the capture texture.</summary>
    public void SetModel(string instanceModelName, SceneObject? inst)
    {
        if (inst is null)
        {
            return;
        }
        var material = colorModels.FirstOrDefault(c => c.modelName == instanceModelName)?.modelMaterial;
        foreach (var renderer in inst.GetComponentsInChildren<MeshRenderer>().Cast<Renderer>().Concat(inst.GetComponentsInChildren<SkinnedMeshRenderer>()))
        {
            if (renderer.SceneObject.GetComponent<RC_Get_Texture>() is { } coloured)
            {
                coloured.Enabled = false;
            }
            // A name with no template keeps the renderers' own materials rather than leaving them with none.
            if (material is not null)
            {
                renderer.SharedMaterial = material;
            }
        }
    }
}
