using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Tracker;

namespace Lumo.Capture;

/// <summary>
/// The colouring scene's page handler: a page held in view for three seconds has the scene capture it and put
/// its model on screen. While a model is on screen, pages found are ignored; losing the page during the wait
/// cancels the capture.
/// </summary>
public sealed class TrackingObjects : DefaultTrackableEventHandler
{
    public const float CaptureSeconds = 3.0f;

    static bool onScreen;
    static int scanningRound;

    /// <summary>Overlay shown while this page is in view and no model is on screen.</summary>
    public SceneObject? arCanvas;

    // The scanning round in which this page's pending capture was asked for.
    int scheduledRound;

    /// <summary>
    /// True while a captured model is on screen; the scene's return to scanning clears it. Each clearing starts a
    /// new scanning round, so a capture asked for before the child took the model off does not bring it back.
    /// </summary>
    public static bool isOnScreenCanvasAnim
    {
        get => onScreen;
        set
        {
            if (onScreen && !value)
            {
                scanningRound++;
            }
            onScreen = value;
        }
    }

    protected override void OnTrackingFound()
    {
        base.OnTrackingFound();
        if (isOnScreenCanvasAnim)
        {
            return;
        }
        SetMarkerTracked(true);
        arCanvas?.SetActive(true);
        scheduledRound = scanningRound;
        Invoke(nameof(CaptureDelay), CaptureSeconds);
    }

    protected override void OnTrackingLost()
    {
        base.OnTrackingLost();
        arCanvas?.SetActive(false);
        SetMarkerTracked(false);
        CancelInvoke();
    }

    public void CaptureDelay()
    {
        var name = Trackable?.TrackableName ?? "";
        if (scheduledRound != scanningRound)
        {
            Log.Info($"Capture of {name} dropped: the model it was asked for has been taken off since");
            return;
        }
        arCanvas?.SetActive(false);
        SetMarkerTracked(false);
        var scene = SetMaterials.Instance;
        var target = SetMaterials.TargetPrefix + name;
        // Without its colour model the page has nothing to show: the scene stays scanning for the other pages.
        if (scene?.colorModels.FirstOrDefault(m => m.imageTarget?.Name == target) is not { } record)
        {
            Log.Warning($"No colour model for the page {name}.");
            return;
        }
        scene.btn_backFromCamera?.SetActive(false);
        scene.btn_backFromSanta?.SetActive(true);
        isOnScreenCanvasAnim = true;
        scene.CaptureAndSet(name, record.isModelTracked);
        Log.Info(name);
    }

    static void SetMarkerTracked(bool tracked)
    {
        if (Objects.FindFirst<ApplyRendererToUI>() is { } light)
        {
            light.isMarkerTracked = tracked;
        }
    }
}
