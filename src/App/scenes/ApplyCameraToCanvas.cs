using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Scenes;

/// <summary>Gives its canvas the scene's main camera as world camera.</summary>
public sealed class ApplyCameraToCanvas : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.WorldCamera = Camera.Main;
        }
    }
}
