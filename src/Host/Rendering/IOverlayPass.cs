using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// Drawing that goes over every camera's picture on the screen (canvases, debug text), registered with
/// <see cref="FrameRenderer.AddOverlay"/>. Runs with raylib's own 2D state, the screen as target.
/// </summary>
public interface IOverlayPass
{
    /// <summary>Passes draw in increasing order; equal orders keep the order they were added in.</summary>
    int Order { get; }

    void DrawOverlay(World world);
}
