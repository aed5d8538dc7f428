using System.Numerics;

namespace Tintaria.Host.UI;

/// <summary>The size the UI lays itself out in: the screen's (the window's, or <see cref="Screen.SizeOverride"/>),
/// or a fixed size when there is no window, so headless runs still lay out, hit-test and press controls.</summary>
public static class UiScreen
{
    /// <summary>Used while no window is open; the host's default phone-shaped window.</summary>
    public static Vector2 HeadlessSize { get; set; } = new(540, 1170);

    public static Vector2 Size => Screen.Width > 0 && Screen.Height > 0 ? new Vector2(Screen.Width, Screen.Height) : HeadlessSize;
}
