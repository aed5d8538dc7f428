namespace Tintaria.Host.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> window pixels.</summary>
    ConstantPixelSize,

    /// <summary>A design made for the reference resolution is scaled to the window.</summary>
    ScaleWithScreenSize,
}
