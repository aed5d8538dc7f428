using System.Diagnostics;

namespace Tintaria.Engine;

/// <summary>
/// Opens addresses with xdg-open where there is a desktop; otherwise writes the address to the log so the user
/// can open it by hand (and <see cref="NoOpener"/> can show it). Only http, https and file addresses are passed on, as one argument, never through a shell.
/// </summary>
public sealed class DesktopUrlHandler : IUrlHandler
{
    /// <summary>Called on the caller's thread with the address when there is nothing to open it with, so the app can
    /// show it to the user; the address is logged either way.</summary>
    public Action<Uri>? NoOpener { get; set; }

    public void Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "file"))
        {
            Log.Warning($"Not opening \"{address}\": only web and file addresses are opened.");
            return;
        }
        var hasDesktop = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!hasDesktop || !OnPath("xdg-open"))
        {
            Log.Info($"Open this address in a browser: {uri.AbsoluteUri}");
            NoOpener?.Invoke(uri);
            return;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            Log.Info($"Opened {uri.AbsoluteUri}");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            NoOpener?.Invoke(uri);
        }
    }

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, program)));
}
