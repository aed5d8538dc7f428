using Tintaria.Engine;
using Tintaria.Host;

namespace Tintaria.Tracker;

/// <summary>
/// Keeps a page target's own preview geometry (the page picture that marks it in the scene) from being drawn:
/// on creation it removes the renderer and mesh filter of its own object. Content below the page target is
/// left alone. The renderer is removed rather than disabled, so a handler's found step cannot bring it back.
/// </summary>
public sealed class TurnOffBehaviour : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            World!.DestroyImmediate(renderer);
        }
        if (GetComponent<MeshFilter>() is { } filter)
        {
            World!.DestroyImmediate(filter);
        }
    }
}
