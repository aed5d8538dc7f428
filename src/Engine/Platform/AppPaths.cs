namespace Tintaria.Engine;

/// <summary>
/// Where the app keeps its files: the persistent data folder (settings, videos, logs) and the cache folder
/// (downloaded packages). XDG data and cache homes by default; the command line can point both elsewhere so
/// tests and scripted runs stay isolated.
/// </summary>
public static class AppPaths
{
    const string AppFolder = "tintaria";

    static string? dataFolder;
    static string? cacheFolder;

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
