namespace Tintaria.Host;

/// <summary>
/// The window's size in pixels and the orientation that follows from it (portrait when taller than wide, else
/// landscape left). Tests and tools can override the size and the orientation.
/// </summary>
public static class Screen
{
    /// <summary>Replaces the window's size (null: the window's own).</summary>
    public static (int Width, int Height)? SizeOverride { get; set; }

    /// <summary>Replaces the orientation derived from the size (null: derived).</summary>
    public static ScreenOrientation? OrientationOverride { get; set; }

    public static int Width => SizeOverride?.Width ?? HostWindow.Width;

    public static int Height => SizeOverride?.Height ?? HostWindow.Height;

    public static ScreenOrientation Orientation =>
        OrientationOverride ?? (Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft);
}
