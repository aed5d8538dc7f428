using System.Collections;
using Lumo.Capture;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Tintaria.Tracker;

namespace Lumo.Scenes;

public sealed partial class AnimatedObject
{
    public const string ImageLabel = "Image";
    public const string CameraLabel = "Camera";

    /// <summary>The page target whose drawing the models stand on.</summary>
    public TrackableBehaviour? trackedPage;

    /// <summary>A model was put on screen (after the controls were set for it): the scene's wiring shows its own controls.</summary>
    public event Action? ModelShown;

    /// <summary>Puts <paramref name="model"/> on screen (or takes it off) and sets the scene's controls for it.</summary>
    public void LoadModelOnScreen(bool isModelVisible, bool isBGCameraOn, bool isBGImageVisible, bool isRegionCaptureCameraOn,
        bool isBackFromCamera, bool isBackFromSanta, bool isToggleLiveBG, bool isCanvasConter, bool isTrackedModel, bool isRecornBtnBG,
        Transform? model)
    {
        trackedModel = model;
        if (model is not null && isModelVisible && trackedPage.IsAlive() && model.Parent is { } holder)
        {
            ModelOnPage.Place(model, holder, trackedPage!, TrackerManager.For(World!).Session?.ARCamera);
        }
        model?.SceneObject.SetActive(isModelVisible);
        if (backgroundImageCamera is not null)
        {
            backgroundImageCamera.Enabled = isBGCameraOn;
        }
        backgroundImage?.SceneObject.SetActive(isBGImageVisible);
        if (Picture(model) is { } picture)
        {
            Background = picture;
        }
        if (FirstChild<VideoPlayer>(model) is not null)
        {
            // Made on first use: a render texture needs the window, which a scene built without one does not have.
            if (backgroundTexture is null && HostWindow.IsOpen)
            {
                backgroundTexture = OwnAsset(new RenderTexture(1280, 720, depthBuffer: false, name: "Video Background"));
            }
            Discard(backgroundTexture);
            StartRoutine(SetVideoTexture(model!));
        }
        if (regionCaptureRenderCamera is not null)
        {
            regionCaptureRenderCamera.Enabled = isRegionCaptureCameraOn;
        }
        if (model is not null)
        {
            foreach (var coloured in model.SceneObject.GetComponentsInChildren<RC_Get_Texture>())
            {
                coloured.RenderCamera = regionCaptureRenderCamera;
            }
        }
        toggleLiveBG?.SceneObject.SetActive(isToggleLiveBG);
        btn_backFromCamera?.SceneObject.SetActive(isBackFromCamera);
        btn_backFromSanta?.SetActive(isBackFromSanta);
        canvasCounter?.SetActive(isCanvasConter);
        isTrackedModelMarker = isTrackedModel;
        recordBtnBG?.SetActive(isRecornBtnBG);
        StoredSettings.WriteInt(Lumo_Constants.ACTIVITY_MENU_ON_INT, 0);
        Log.Info("load_menu_scene: " + StoredSettings.ReadInt(Lumo_Constants.ACTIVITY_MENU_ON_INT, 0));
        if (model is not null && isModelVisible)
        {
            ModelShown?.Invoke();
        }
    }

    /// <summary>Half a second after the model appears, routes its video into the background.</summary>
    public IEnumerator SetVideoTexture(Transform model)
    {
        yield return Wait.Seconds(0.5f);
        if (!model.SceneObject.IsAlive() || backgroundTexture is null)
        {
            yield break;
        }
        if (FirstChild<Image>(model) is { } image)
        {
            image.Sprite = OwnAsset(new Sprite(backgroundTexture, name: "Video"));
        }
        if (FirstChild<VideoPlayer>(model) is { } player)
        {
            player.TargetTexture = backgroundTexture;
        }
        Background = backgroundTexture;
    }

    /// <summary>The background toggle: on shows the live view, off the drawing's picture; the label names the other choice.</summary>
    public void ToggleARLiveBackground(bool isOn)
    {
        if (Picture(trackedModel) is { } picture)
        {
            Background = isOn ? liveArTexture : picture;
        }
        if (toggleLiveBGText is not null)
        {
            toggleLiveBGText.Text = Say(isOn ? ImageLabel : CameraLabel);
        }
    }

    /// <summary>Takes the models off screen and sets the controls for scanning (or whatever the arguments say).</summary>
    public void RemoveSantaFromScreen(bool isTracked, bool isToggleLiveBoolBg, bool isToggleLiveBgGO, bool isRecornBtnLive, bool isRecordBtnBG,
        bool isBackFromCamera, bool isBackFromSanta, bool isRegionCaptureCamera, string toggleLiveBGString)
    {
        isTrackedModelMarker = isTracked;
        toggleLiveBG?.SetIsOnWithoutNotify(isToggleLiveBoolBg);
        toggleLiveBG?.SceneObject.SetActive(isToggleLiveBgGO);
        recordBtnLive?.SetActive(isRecornBtnLive);
        recordBtnBG?.SetActive(isRecordBtnBG);
        btn_backFromCamera?.SceneObject.SetActive(isBackFromCamera);
        btn_backFromSanta?.SetActive(isBackFromSanta);
        if (regionCaptureRenderCamera is not null)
        {
            regionCaptureRenderCamera.Enabled = isRegionCaptureCamera;
        }
        if (toggleLiveBGText is not null)
        {
            toggleLiveBGText.Text = Say(toggleLiveBGString);
        }
        GetComponent<CameraFocusController>()?.FocusCamera();
        Background = liveArTexture;
        foreach (var model in models.Where(m => m.SceneObject.IsAlive()))
        {
            model.SceneObject.SetActive(false);
        }
    }

    /// <summary>Back to scanning: prompt shown, toggle and record buttons hidden, capture running, live view.</summary>
    public void RemoveModelFromScreen()
    {
        ScanSpecifyMarkerName(true);
        RemoveSantaFromScreen(true, false, false, false, false, true, false, true, CameraLabel);
    }

    /// <summary>A label text in the chosen language: the table's entry under the English text, else the text itself.</summary>
    public static string Say(string english) => Catalogue.CatalogueTexts.Say(english, english);

    // The previous video's last picture must not show while the new one starts.
    static void Discard(RenderTexture? texture)
    {
        if (texture is null || !HostWindow.IsOpen)
        {
            return;
        }
        texture.Release();
        texture.Create();
    }

    /// <summary>The drawing's picture on the model's first child, when it has one.</summary>
    static Texture? Picture(Transform? model) => FirstChild<Image>(model)?.Sprite?.Texture;
}
