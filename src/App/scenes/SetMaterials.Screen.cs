using Lumo.Capture;
using Lumo.Catalogue;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Tintaria.Tracker;

namespace Lumo.Scenes;

public sealed partial class SetMaterials
{
    /// <summary>The background toggle: on shows the live view, off the page's picture; each use flips the record button.</summary>
    public void ToggleARLiveBackground(bool isOn)
    {
        Background = isOn ? liveArTexture : Picture(model);
        SetToggleLabel(isOn ? ImageLabel : CameraLabel);
        recordBtn?.SetActive(!recordBtn.ActiveSelf);
    }

    /// <summary>Puts the live view back as background, the toggle off (telling its handler, as a press would).</summary>
    public void SetARLiveBG()
    {
        if (toggleLiveBG is not null)
        {
            toggleLiveBG.IsOn = false;
        }
        Background = liveArTexture;
        SetToggleLabel(CameraLabel);
    }

    /// <summary>Flips the AR camera, the region capture and the page targets between shown and hidden, each by its own state.</summary>
    public void ChangeCamera()
    {
        foreach (var o in new[] { arCamera, RegionCapture, Targets })
        {
            o?.SetActive(!o.ActiveSelf);
        }
    }

    /// <summary>Takes the model off screen and returns to scanning, with the capture live again.</summary>
    public void RemoveSantaFromScreen()
    {
        SetARLiveBG();
        toggleLiveBG?.SceneObject.SetActive(false);
        recordBtn?.SetActive(false);
        Objects.FindFirst<CameraFocusController>()?.FocusCamera();
        btn_backFromCamera?.SetActive(true);
        btn_backFromSanta?.SetActive(false);
        TrackingObjects.isOnScreenCanvasAnim = false;
        if (renderCam is not null)
        {
            renderCam.Enabled = true;
        }
        DestroyModel();
    }

    /// <summary>
    /// Leaves for the menus: what the catalogue manager holds two levels down goes, then the menu scene loads. Loads
    /// here run at the start of the next frame, as the engine loads a scene asked for during a frame, so the wait
    /// overlay shows until then.
    /// </summary>
    public void LoadMenuScene()
    {
        if (BookManager.Instance is { } books)
        {
            foreach (var child in books.Transform.Children.ToList())
            {
                foreach (var grandchild in child.Children.ToList())
                {
                    Log.Info("Destroy Instantiate Go... " + grandchild.SceneObject.Name);
                    Objects.Destroy(grandchild.SceneObject);
                }
            }
        }
        World!.Scenes.LoadAsync(SceneList.Menu);
        overlayWaitPanel?.SetActive(true);
    }

    /// <summary>What the background shows: none or <see cref="liveArTexture"/> the live view, else that picture.</summary>
    public Texture? Background
    {
        get => rawImage?.GetComponent<BackgroundImage>()?.Texture;
        set => rawImage?.GetComponent<BackgroundImage>()?.Show(value, liveArTexture, liveBackgroundPlane);
    }

    /// <summary>The page's own picture: the texture of the image element on the model's first child.</summary>
    static Texture? Picture(SceneObject? m) =>
        m is { Transform.ChildCount: > 0 } ? m.Transform.GetChild(0).SceneObject.GetComponent<Image>()?.Sprite?.Texture : null;

    /// <summary>The label on the toggle's first child's first child names the other background.</summary>
    void SetToggleLabel(string english)
    {
        if (toggleLiveBG is { Transform.ChildCount: > 0 } && toggleLiveBG.Transform.GetChild(0) is { ChildCount: > 0 } first
            && first.GetChild(0).SceneObject.GetComponent<Label>() is { } label)
        {
            label.Text = CatalogueTexts.Say(english, english);
        }
    }

    /// <summary>Stands the model on the drawing of its page, which the tracker keeps still while the camera moves.</summary>
    void PlaceOnPage(SceneObject copy, string name)
    {
        if (copy.Transform.Parent is { } holder
            && imageTargets.FirstOrDefault(t => t.IsAlive() && t.Name == TargetPrefix + name)?.GetComponent<TrackableBehaviour>() is { } page)
        {
            ModelOnPage.Place(copy.Transform, holder, page);
        }
    }
}
