namespace Tintaria.Host;

public static class DisplayCheck
{
    /// <summary>True when a window can be opened: an X11 or Wayland display is named.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage =
        "No display: set DISPLAY (or run under xvfb-run), or pass --headless to run without a window.";
}
