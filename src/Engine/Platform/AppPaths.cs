namespace Tintaria.Engine;

/// <summary>
/// Where the app keeps its files: the persistent data folder (settings, videos, logs) and the cache folder
/// (downloaded packages). XDG data and cache homes by default; the command line can point both elsewhere so
/// tests and scripted runs stay isolated.
/// </summary>
public static class AppPaths
{
    const string AppFolder = "tintaria";

    const string SnapshotSubfolder = "RegionCapture";

    static string? dataFolder;
    static string? cacheFolder;
    static string? snapshotFolder;

    public static string DataFolder
    {
        get => dataFolder ??= Path.Combine(XdgHome("XDG_DATA_HOME", ".local/share"), AppFolder);
        set => dataFolder = Path.GetFullPath(value);
    }

    public static string CacheFolder
    {
        get => cacheFolder ??= Path.Combine(XdgHome("XDG_CACHE_HOME", ".cache"), AppFolder);
        set => cacheFolder = Path.GetFullPath(value);
    }

    /// <summary>
    /// Where snapshots go: the user's pictures folder (as <c>xdg-user-dir PICTURES</c> names it, else ~/Pictures) +
    /// "/RegionCapture", unless set. Nothing here creates it.
    /// </summary>
    public static string SnapshotFolder
    {
        get => snapshotFolder ??= Path.Combine(PicturesFolder(), SnapshotSubfolder);
        set => snapshotFolder = Path.GetFullPath(value);
    }

    static string PicturesFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("xdg-user-dir", "PICTURES")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var process = System.Diagnostics.Process.Start(start);
            if (process is not null)
            {
                var answer = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(2000);
                // The tool answers the home folder itself when no pictures folder is configured.
                if (process.ExitCode == 0 && Path.IsPathRooted(answer) && Path.GetFullPath(answer).TrimEnd('/') != Path.GetFullPath(home).TrimEnd('/'))
                {
                    return answer;
                }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No xdg-user-dir on this system: the usual folder serves.
        }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>Puts both folders under one root, as "data" and "cache".</summary>
    public static void UseRoot(string root)
    {
        DataFolder = Path.Combine(root, "data");
        CacheFolder = Path.Combine(root, "cache");
    }

    static string XdgHome(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, fallback);
    }
}
