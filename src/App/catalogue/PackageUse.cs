using System.Globalization;
using Lumo.Shell;
using Tintaria.Content.Net;
using Tintaria.Engine;

namespace Lumo.Catalogue;

/// <summary>
/// Ties loaded content packages to the download cache: a package loaded from the cache marks its version in use,
/// so that clearing a drawing cannot delete a file that is still open, and unloading it releases the mark.
/// Also turns a finished cached download into a loaded package.
/// </summary>
public static class PackageUse
{
    static bool wired;

    /// <summary>Subscribes once per run; later calls do nothing.</summary>
    public static void Wire()
    {
        if (wired)
        {
            return;
        }
        wired = true;
        ContentPackage.PackageLoaded += package => InCache(package, (cache, p) => cache.MarkInUse(p.CacheName, p.Version));
        ContentPackage.PackageUnloaded += package => InCache(package, (cache, p) => cache.Release(p.CacheName, p.Version));
    }

    static void InCache(ContentPackage package, Action<Tintaria.Content.Cache.PackageCache, ContentPackage> mark)
    {
        var cache = AppServices.Cache;
        var folder = cache.Folder.EndsWith(Path.DirectorySeparatorChar) ? cache.Folder : cache.Folder + Path.DirectorySeparatorChar;
        if (package.Path.StartsWith(folder, StringComparison.Ordinal))
        {
            mark(cache, package);
        }
    }

    /// <summary>
    /// The package a finished download brought, loaded; null (logged) when the download or the load failed. A cached
    /// file that does not load is taken out of the cache, so that the next download of it fetches it again instead
    /// of failing the same way for ever.
    /// </summary>
    public static ContentPackage? Load(WebTransfer<string> download)
    {
        if (download.Error is not null || download.Result is null)
        {
            Log.Error("Package not fetched: " + (download.Error ?? download.Url));
            return null;
        }
        try
        {
            return ContentPackage.Load(download.Result);
        }
        catch (PackageException)
        {
            // ContentPackage.Load has logged why.
            Discard(download.Result);
            return null;
        }
    }

    static void Discard(string path)
    {
        var cache = AppServices.Cache;
        var name = Path.GetFileName(Path.GetDirectoryName(path));
        var folder = Path.TrimEndingDirectorySeparator(cache.Folder);
        if (Path.GetDirectoryName(Path.GetDirectoryName(path)) != folder || name is null
            || !uint.TryParse(Path.GetFileName(path), NumberStyles.None, CultureInfo.InvariantCulture, out var version))
        {
            return;
        }
        if (cache.Discard(name, version))
        {
            Log.Warning($"Package cache: {name} version {version} does not load; removed, so that it is fetched again");
        }
    }
}
