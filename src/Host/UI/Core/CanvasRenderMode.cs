namespace Tintaria.Host.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything the cameras drew.</summary>
    ScreenSpaceOverlay,

    /// <summary>Part of a camera's picture: drawn (before the overlay canvases) only while its camera is on.</summary>
    ScreenSpaceCamera,
}
