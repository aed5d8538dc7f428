using System.Runtime.InteropServices;

namespace Tintaria.Host;

public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display: set DISPLAY (or run under xvfb-run), or pass --headless to run without a window.";

    /// <summary>True when a window can be opened: a display is named and, for X11, it answers.</summary>
    public static bool HasDisplay => Problem() is null;

    /// <summary>Why no window can be opened on this process's display, or null when one can.</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Why no window can be opened on the named display, or null when one can. An X11 display is opened here first,
    /// because the windowing library crashes the process when it cannot open one.
    /// </summary>
    public static string? Problem(string? display, string? waylandDisplay)
    {
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(waylandDisplay) ? NoDisplayMessage : null;
        }
        return X11Answers(display) == false
            ? $"The display \"{display}\" cannot be opened: check DISPLAY (or run under xvfb-run), or pass --headless to run without a window."
            : null;
    }

    /// <summary>Whether the X server answers; null when the X library itself is not there to ask.</summary>
    /// <remarks>
    /// The connection is held for the rest of the run: an X server resets when its last client leaves, and a window
    /// opened during that reset fails just as if there were no server.
    /// </remarks>
    static bool? X11Answers(string display)
    {
        lock (Held)
        {
            if (Held.Contains(display))
            {
                return true;
            }
            try
            {
                if (XOpenDisplay(display) == IntPtr.Zero)
                {
                    return false;
                }
                Held.Add(display);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }
    }

    static readonly HashSet<string> Held = [];

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    static extern IntPtr XOpenDisplay(string display);
}
