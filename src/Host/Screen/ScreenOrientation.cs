namespace Tintaria.Host;

/// <summary>How the device is held; a desktop window counts as portrait when taller than wide.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}
