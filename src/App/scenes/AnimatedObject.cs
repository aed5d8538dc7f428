using System.Collections;
using Lumo.Capture;
using Lumo.Catalogue;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Tintaria.Tracker;

namespace Lumo.Scenes;

/// <summary>
/// The model viewer's controller. For a drawing it loads the book's page dataset (only the drawing's page gets a
/// handler), makes the drawing's model from its package and keeps it hidden until the tracker has held the page for
/// three seconds; then the model appears wearing the child's colours in front of the drawing's picture or video,
/// which the child can swap for the live view. For the demo book it does the same with the scene's own demo page
/// and model. It owns the one-time camera hint, the scene's back key and the return after a shared recording.
/// </summary>
public sealed partial class AnimatedObject : Behaviour, IReturnToMenus
{
    public const string EmissiveShader = "Tintaria/Double-Sided Emissive Diffuse";
    public const string ChristmasBook = "Christmas";
    public const string HintToggleName = "Toggle";

    static AnimatedObject? instance;

    public Videos? videos;
    public Transform? planeMarker;
    public Transform? planeModel;
    public SceneObject? cameraPanel;
    public bool isAfterCameraPanelTrack;
    public Camera? regionCaptureRenderCamera;
    public Camera? backgroundImageCamera;
    public BackgroundImage? backgroundImage;
    public RenderTexture? backgroundTexture;

    /// <summary>The live camera view; none stands for the AR camera's own picture of the camera (see <see cref="Background"/>).</summary>
    public Texture? liveArTexture;

    public Toggle? toggleLiveBG;
    public Label? toggleLiveBGText;
    public SceneObject? recordBtnLive;
    public SceneObject? recordBtnBG;
    public Button? btn_backFromCamera;
    public SceneObject? btn_backFromSanta;
    public SceneObject? overlayWaitPanel;
    public SceneObject? canvasCounter;
    public Label? scanModelNameText;
    public Image? scanModelImageIcon;
    public bool isTrackedModelMarker = true;
    public BookInfo? book;
    public List<Transform> models = [];
    public Transform? trackedModel;
    public DynamicDataSetLoader? dynamicDataSetLoader;

    /// <summary>The region capture's object, which the Christmas book's wide pages widen.</summary>
    public Transform? regionCaptureObject;

    /// <summary>The region capture and its render-texture camera, laid on the page's drawing once the page is known.</summary>
    public CaptureRig? captureRig;

    /// <summary>The AR camera's live picture, hidden while the background shows a picture or video.</summary>
    public SceneObject? liveBackgroundPlane;

    Texture? background;

    /// <summary>The first controller created while it lives.</summary>
    public static AnimatedObject? Instance => instance.IsAlive() ? instance : null;

    public BookInfo? Book { get => book; set => book = value; }

    public List<Transform> Models { get => models; set => models = value; }

    /// <summary>What the background shows: the live view (<see cref="liveArTexture"/>), the drawing's picture or its video.</summary>
    public Texture? Background
    {
        get => background;
        set
        {
            background = value;
            backgroundImage?.Show(value, liveArTexture, liveBackgroundPlane);
        }
    }

    protected override void Awake()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
        ARVideoRecorder.videoShared = false;
        models = planeModel is null ? [] : [planeModel];
        toggleLiveBGText = ToggleLabel(toggleLiveBG);
        ScanSpecifyMarkerName(false);
        if (BookManager.activeBook is not { } active)
        {
            return;
        }
        planeMarker?.SceneObject.SetActive(false);
        book = active;
        var modelName = ModelManager.activeModel?.model_name ?? "";
        videos = new Videos(modelName, Videos.PathFor(modelName));
        var bookName = active.book_name ?? "";
        Log.Info("<color=green>Active Book Name..." + bookName + "</color>");
        if (bookName == ChristmasBook && regionCaptureObject is not null)
        {
            regionCaptureObject.LocalScale = new System.Numerics.Vector3(2.4f, 1, 1.7f);
        }
        dynamicDataSetLoader = GetComponent<DynamicDataSetLoader>();
        dynamicDataSetLoader?.SetUpImageTarget("book_" + bookName.ToLowerInvariant(), modelName,
            handler =>
            {
                handler.SceneObject.AddComponent<TrackedModel>();
                FollowPage(handler.Trackable);
            });
        var bookParent = new SceneObject(bookName);
        StartRoutine(CreateModelInstance(modelName, model => OnModelCreated(model, bookParent.Transform)));
        bookParent.Transform.SetParent(Transform, keepWorldPlacement: false);
    }

    protected override void OnEnable()
    {
        var show = StoredSettings.ReadInt(Lumo_Constants.DO_NOT_SHOW_CAMERA_INT, 0) != 1 && DeviceInfo.instance is { isCameraPopup: true };
        cameraPanel?.SetActive(show);
        isAfterCameraPanelTrack = !show;
    }

    protected override void Start()
    {
        ScanSpecifyMarkerName(true);
        recordBtnLive?.SetActive(false);
        recordBtnBG?.SetActive(false);
        Background = liveArTexture;
        btn_backFromCamera?.OnClick.AddListener(() => BookManager.Instance?.LoadMenuScene());
        StoredSettings.WriteInt(Lumo_Constants.ACTIVITY_MENU_ON_INT, 1);
    }

    protected override void Update()
    {
        if (!World!.Input.BackReleased)
        {
            return;
        }
        if (StoredSettings.ReadInt(Lumo_Constants.ACTIVITY_MENU_ON_INT, 0) == 1)
        {
            ScanSpecifyMarkerName(false);
            BookManager.Instance?.LoadMenuScene();
        }
        else
        {
            StoredSettings.WriteInt(Lumo_Constants.ACTIVITY_MENU_ON_INT, 1);
            RemoveModelFromScreen();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!ARVideoRecorder.videoShared)
        {
            return;
        }
        Log.Info("Focused and reload scene: " + (focused ? "True" : "False"));
        ARVideoRecorder.videoShared = false;
        BookManager.Instance?.LoadMenuScene();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void OnReturningToMenus()
    {
        ScanSpecifyMarkerName(false);
        overlayWaitPanel?.SetActive(true);
    }

    /// <summary>
    /// Lays the capture on <paramref name="page"/>'s drawing (in the drawing's proportions, the Christmas book's as set
    /// on creation) and has the models stand there and the capture guard judge that region.
    /// </summary>
    public void FollowPage(TrackableBehaviour? page)
    {
        if (page is null)
        {
            return;
        }
        trackedPage = page;
        if (GetComponent<CaptureGuard>() is { } guard)
        {
            guard.Follow(page);
            guard.Watch(captureRig?.Capture);
        }
        if (captureRig is null)
        {
            return;
        }
        if (book?.book_name != ChristmasBook)
        {
            captureRig.Region.Transform.LocalScale = RegionPlacement.ScaleFor(page.Region.AspectOn(page.Page));
        }
        captureRig.FollowPage(page, TrackerManager.For(World!).Session?.Background);
        captureRig.RenderCamera.RecalculateTextureSize();
    }

    /// <summary>The first model of that exact name, or none.</summary>
    public Transform? Model(string name) => models.FirstOrDefault(m => m.SceneObject.IsAlive() && m.Name == name);

    /// <summary>Shows (true) or hides the scan prompt; with a drawing open its picture is the drawing's scan icon.</summary>
    public void ScanSpecifyMarkerName(bool isHide)
    {
        scanModelNameText?.SceneObject.SetActive(isHide);
        if (ModelManager.activeModel is { } drawing && scanModelImageIcon is not null)
        {
            scanModelImageIcon.Sprite = drawing.image_scan_icon;
        }
    }

    /// <summary>The camera hint's continue button: "Toggle" on keeps the hint away for good, off until the app restarts.</summary>
    public void OnCameraContinuePressed()
    {
        var dontShow = cameraPanel?.Transform.Find(HintToggleName)?.SceneObject.GetComponent<Toggle>() is { IsOn: true };
        StoredSettings.WriteInt(Lumo_Constants.DO_NOT_SHOW_CAMERA_INT, dontShow ? 1 : 0);
        if (!dontShow && DeviceInfo.instance is { } device)
        {
            device.isCameraPopup = false;
        }
        cameraPanel?.SetActive(false);
        isAfterCameraPanelTrack = true;
    }

    /// <summary>Makes the model <paramref name="name"/> from the open drawing's package, one frame later.</summary>
    public IEnumerator CreateModelInstance(string name, Action<Transform> callBack)
    {
        yield return Wait.NextFrame;
        if (ModelManager.activeModel?.bundle is not { IsLoaded: true } package || !package.Contains(name))
        {
            Log.Warning($"The drawing's package has no model named {name}.");
            yield break;
        }
        callBack(package.Instantiate(name, Transform).Transform);
    }

    void OnModelCreated(Transform model, Transform bookParent)
    {
        model.SceneObject.Name = ModelManager.activeModel?.model_name ?? model.Name;
        model.SetParent(bookParent, keepWorldPlacement: false);
        model.SceneObject.SetActive(false);
        Log.Info("<color=yellow>" + model.Name + "</color>");
        Dress(model);
        models.Add(model);
    }

    /// <summary>Takes the scene's demo model once its package is in: it is placed like a drawing's model.</summary>
    public void SetDemoModel(Transform model)
    {
        model.SceneObject.Name = Catalogue.ModelManager.PlaneDemo;
        model.SceneObject.SetActive(false);
        Dress(model);
        models.Remove(planeModel!);
        planeModel = model;
        models.Insert(0, model);
    }

    // Routes the model's video to the drawing's file and gives its colour-bearing parts the emissive material.
    void Dress(Transform model)
    {
        if (FirstChild<VideoPlayer>(model) is { } player)
        {
            player.Source = VideoSource.Url;
            Log.Info("VideoName: " + model.Name);
            player.Url = videos?.videoClipPath ?? "";
            Log.Info("<color=yellow> Video URL: </color>");
        }
        if (Shader.Find(EmissiveShader) is { } shader)
        {
            var material = OwnAsset(new Material(shader, "Model Emissive"));
            material.SetFloat("_EmissiveIntensity", 1);
            // The search passes over hidden objects, and the model is hidden by now: its parts keep their template's
            // lit materials, which the capture texture colours as well (an emissive one would wash the colours out).
            StartRoutine(SetRenderer(model.SceneObject.GetComponentsInChildren<MeshRenderer>(),
                model.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>(), material));
        }
        else
        {
            Log.Warning($"The shader {EmissiveShader} is missing; the model keeps its own materials.");
        }
    }

    /// <summary>Gives the colour-bearing renderers (those with a capture-texture component) <paramref name="material"/>.</summary>
    public IEnumerator SetRenderer(IReadOnlyList<MeshRenderer> meshRenderers, IReadOnlyList<SkinnedMeshRenderer> skinnedMeshRenderers, Material material)
    {
        foreach (var renderer in meshRenderers.Cast<Renderer>().Concat(skinnedMeshRenderers))
        {
            if (renderer.IsAlive() && renderer.SceneObject.GetComponent<RC_Get_Texture>() is not null)
            {
                renderer.SharedMaterial = material;
            }
        }
        yield return Wait.NextFrame;
    }

    static Label? ToggleLabel(Toggle? toggle) =>
        toggle is { Transform.ChildCount: > 0 } && toggle.Transform.GetChild(0) is { ChildCount: > 0 } first
            ? first.GetChild(0).SceneObject.GetComponent<Label>()
            : null;

    /// <summary>The component on <paramref name="model"/>'s first child, when it has one.</summary>
    static T? FirstChild<T>(Transform? model) where T : class =>
        model is { ChildCount: > 0 } ? model.GetChild(0).SceneObject.GetComponent<T>() : null;
}
