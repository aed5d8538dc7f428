/*
 * Works out the recordings path by asking the xdg-user-dir program, falling back to Videos under
 * the home folder. Only the path is built here; VideoDestination creates the folder.
 */
using System.Diagnostics;

namespace Tintaria.Host.Recording;

/// <summary>Where recordings go: the user's videos folder (xdg-user-dir VIDEOS, else ~/Videos) + "/Tintaria".</summary>
public static class VideoFolder
{
    public const string AppFolder = "Tintaria";

    public static string Resolve()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var videos = UserDir("VIDEOS");
        // xdg-user-dir answers the home folder itself when no videos folder is configured.
        if (videos is null || Path.TrimEndingDirectorySeparator(videos) == Path.TrimEndingDirectorySeparator(home))
        {
            videos = Path.Combine(home, "Videos");
        }
        return Path.Combine(videos, AppFolder);
    }

    /// <summary>
    /// Null means no usable answer: the program cannot be started, exits with an error, or prints
    /// something other than a rooted path, such as nothing.
    /// </summary>
    static string? UserDir(string name)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-user-dir", name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd().Trim();
            // ExitCode throws while the process still runs, and the end of its output does not
            // prove that it has exited.
            process.WaitForExit();
            return process.ExitCode == 0 && Path.IsPathRooted(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
