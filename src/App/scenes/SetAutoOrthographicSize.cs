using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>
/// Keeps an orthographic camera above a plane fitted to the plane's height: a plane 10 units on a side, scaled by z
/// along its height, exactly fills the view's height. The plane's size is taken in world units (its scale in the
/// world), which is its local scale when the plane sits unscaled in the scene.
/// </summary>
public sealed class SetAutoOrthographicSize : Behaviour
{
    protected override void Update() => Fit();

    public void Fit()
    {
        if (GetComponent<Camera>() is { } camera && Transform.Parent is { } parent)
        {
            camera.OrthographicSize = parent.LossyScale.Z * 5;
        }
    }
}
