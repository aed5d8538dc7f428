using Lumo.Capture;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Scenes;

/// <summary>The colouring scene's prompt to show a page: shown while scanning and no page is held in view.</summary>
public sealed class ScanningPrompt : Behaviour
{
    public ApplyRendererToUI? light;

    protected override void LateUpdate()
    {
        var show = !TrackingObjects.isOnScreenCanvasAnim && light is not { isMarkerTracked: true };
        if (GetComponent<Label>() is { } label && label.Enabled != show)
        {
            label.Enabled = show;
        }
    }
}
