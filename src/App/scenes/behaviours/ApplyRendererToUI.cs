using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Scenes;

/// <summary>The colouring scene's light switch: its "Toggle-Light" child shows or hides the lights. It also carries
/// whether a page is in view and waiting for its model (kept by the page handlers).</summary>
public sealed class ApplyRendererToUI : Behaviour
{
    public const string ToggleName = "Toggle-Light";

    public SceneObject? lights;

    public bool isMarkerTracked;

    /// <summary>Handler of the light toggle.</summary>
    public void ToggleLight()
    {
        if (Transform.Find(ToggleName)?.SceneObject.GetComponent<Toggle>() is { } toggle)
        {
            lights?.SetActive(toggle.IsOn);
        }
    }
}
