using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Scenes;

/// <summary>
/// Switches the main camera between the "Original" and "Colored" layers, for scene-set controls. Its first child
/// carries the toggle; that child's second child the label naming what the toggle shows. A layer name missing from
/// the layer table changes nothing.
/// </summary>
public sealed class CameraCullingMaskHandler : Behaviour
{
    public const string OriginalLayer = "Original";
    public const string ColoredLayer = "Colored";

    public void Show() => Set(OriginalLayer, ColoredLayer);

    public void Hide() => Set(ColoredLayer, OriginalLayer);

    public void Toggle()
    {
        if (Camera.Main is { } camera)
        {
            camera.CullingMask ^= Bit(ColoredLayer);
            camera.CullingMask ^= Bit(OriginalLayer);
        }
        if (Transform.ChildCount > 0 && Transform.GetChild(0) is { } first && first.SceneObject.GetComponent<Toggle>() is { } toggle &&
            first.ChildCount > 1 && first.GetChild(1).SceneObject.GetComponent<Label>() is { } label)
        {
            label.Text = toggle.IsOn ? OriginalLayer : ColoredLayer;
        }
    }

    void Set(string on, string off)
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }
        camera.CullingMask = (camera.CullingMask | Bit(on)) & ~Bit(off);
        Log.Info(camera.CullingMask.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    static int Bit(string layer) => Layers.NameToLayer(layer) is var n and >= 0 ? 1 << n : 0;
}
