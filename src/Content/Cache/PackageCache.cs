using System.Globalization;
using Tintaria.Content.Net;
using Tintaria.Engine;

namespace Tintaria.Content.Cache;

/// <summary>
/// The versioned download cache for content packages. A package is cached under its cache name (the last
/// segment of its address, without the query, URL-decoded) and a version number, as the file
/// "&lt;folder&gt;/&lt;name&gt;/&lt;version&gt;". A cached copy of the requested version is used without the network;
/// otherwise the package is downloaded to a temporary file in the cache, checked as a whole (zip, manifest, every
/// entry's SHA-256) and renamed into place, and
/// the older versions of that name are removed unless they are in use.
/// The loader of packages marks the versions it has loaded (<see cref="MarkInUse"/>, <see cref="Release"/>);
/// a name with a version in use cannot be removed. Safe to use from several threads.
/// </summary>
public sealed class PackageCache
{
    readonly object gate = new();
    readonly InUseRegistry inUse = new();

    /// <param name="folder">The cache folder; by default "packages" in the app's cache folder.</param>
    /// <param name="options">Time-outs and retries for downloads.</param>
    /// <param name="flushToDisk">
    /// Whether a download is flushed to the disk before it is renamed into place. On by default: a package of
    /// version 0 is reused for ever, so a power cut must not leave a damaged one that looks cached. Off trades
    /// that for speed where the disk is slower than the network.
    /// </param>
    public PackageCache(string? folder = null, WebOptions? options = null, bool flushToDisk = true)
    {
        Folder = Path.GetFullPath(folder ?? Path.Join(AppPaths.CacheFolder, "packages"));
        Options = options ?? WebOptions.Default;
        FlushToDisk = flushToDisk;
    }

    public string Folder { get; }

    public WebOptions Options { get; }

    public bool FlushToDisk { get; }

    /// <summary>The cache name of an address; throws <see cref="ArgumentException"/> when it has no safe one.</summary>
    public static string CacheNameOf(string address) =>
        SafeFileName.FromAddress(address, out var problem)
        ?? throw new ArgumentException($"Refused cache name for {address}: {problem}.", nameof(address));

    /// <summary>
    /// Makes version <paramref name="version"/> of the package at <paramref name="address"/> available. Done at
    /// once when that version is cached; otherwise a download with progress. The result is the cached file's path.
    /// </summary>
    public WebTransfer<string> Download(string address, uint version, CancellationToken cancellationToken = default)
    {
        var name = SafeFileName.FromAddress(address, out var problem);
        if (name is null)
        {
            var error = $"Refused cache name for {SafeFileName.Printable(address)}: {problem}";
            Log.Error("Package cache: " + error);
            return WebTransfer<string>.Failed(address ?? "", error);
        }
        var cached = PathOf(name, version);
        if (cached is not null)
        {
            RemoveOlderVersions(name, version);
            return WebTransfer<string>.Completed(address, cached);
        }
        return Web.Start<string>(address, cancellationToken, request => Fetch(request, name, version));
    }

    /// <summary>True when version <paramref name="version"/> of <paramref name="name"/> is on disk.</summary>
    public bool IsCached(string name, uint version) => PathOf(name, version) is not null;

    /// <summary>The file of a cached version, or null when it is not cached (or the name is not a safe one).</summary>
    public string? PathOf(string name, uint version)
    {
        if (SafeFileName.Problem(name) is not null)
        {
            return null;
        }
        var path = VersionPath(name, version);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The cached versions of <paramref name="name"/>, lowest first.</summary>
    public IReadOnlyList<uint> CachedVersions(string name)
    {
        var folder = NameFolder(name);
        if (folder is null || !Directory.Exists(folder))
        {
            return [];
        }
        return
        [
            .. Directory.EnumerateFiles(folder)
                .Select(Path.GetFileName)
                .Where(file => file!.All(char.IsAsciiDigit))
                .Select(file => uint.TryParse(file, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? (uint?)v : null)
                .OfType<uint>()
                .Order(),
        ];
    }

    /// <summary>
    /// Removes every cached version of <paramref name="name"/>. False while any version of it is in use (nothing is
    /// removed then) or a file could not be deleted; true once none is left.
    /// </summary>
    public bool Remove(string name)
    {
        var problem = SafeFileName.Problem(name);
        if (problem is not null)
        {
            // Nothing can be cached under such a name, so there is nothing left to remove.
            Log.Warning($"Package cache: refused to remove \"{SafeFileName.Printable(name)}\": {problem}");
            return true;
        }
        lock (gate)
        {
            if (inUse.AnyInUse(name))
            {
                Log.Info($"Package cache: {name} is in use; not removed");
                return false;
            }
            var removed = CachedVersions(name).All(version => DeleteVersion(name, version));
            if (removed)
            {
                TryDeleteFolder(name);
            }
            return removed;
        }
    }

    /// <summary>
    /// Removes one cached version that turned out to be unsound, so that the next download fetches it again.
    /// False while that version is in use or when the file could not be deleted.
    /// </summary>
    public bool Discard(string name, uint version)
    {
        if (SafeFileName.Problem(name) is not null)
        {
            return false;
        }
        lock (gate)
        {
            if (inUse.IsInUse(name, version) || PathOf(name, version) is null)
            {
                return false;
            }
            var removed = DeleteVersion(name, version);
            if (removed && CachedVersions(name).Count == 0)
            {
                TryDeleteFolder(name);
            }
            return removed;
        }
    }

    /// <summary>Marks a version as loaded; call <see cref="Release"/> when it is unloaded.</summary>
    public void MarkInUse(string name, uint version)
    {
        SafeFileName.Check(name);
        lock (gate)
        {
            inUse.Mark(name, version);
        }
    }

    public void Release(string name, uint version)
    {
        lock (gate)
        {
            if (!inUse.Release(name, version))
            {
                Log.Warning($"Package cache: {name} version {version} was released but not in use");
            }
        }
    }

    public bool IsInUse(string name, uint version)
    {
        lock (gate)
        {
            return inUse.IsInUse(name, version);
        }
    }

    async Task<string> Fetch(WebTransfer<string> request, string name, uint version)
    {
        var folder = NameFolder(name)!;
        try
        {
            Directory.CreateDirectory(folder);
            FileDownload.RemoveStale(folder);
            var destination = VersionPath(name, version);
            var bytes = await FileDownload.Run(request, Options, destination, FlushToDisk, Unsound);
            Log.Info($"Package cache: downloaded {name} version {version} ({bytes} bytes)");
            RemoveOlderVersions(name, version);
            return destination;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var failure = WebFailure.Storage($"Cannot make the cache folder {folder}", e);
            Log.Warning($"Package cache: {name} version {version} not downloaded: {failure.Message}");
            throw failure;
        }
        catch (WebFailure e)
        {
            Log.Warning($"Package cache: {name} version {version} not downloaded: {e.Message}");
            throw;
        }
    }

    /// <summary>
    /// Why a downloaded file is not a package that will load (null when it is): its zip, its manifest and every
    /// entry against the manifest's size and SHA-256. Servers that state no hash of their own are caught here,
    /// before anything is cached, since a cached version is reused for ever.
    /// </summary>
    static string? Unsound(string path)
    {
        try
        {
            ContentPackage.Check(path);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the reader makes of these bytes, a throw means they would not load.
            return e is PackageException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        }
    }

    void RemoveOlderVersions(string name, uint keep)
    {
        lock (gate)
        {
            foreach (var version in CachedVersions(name))
            {
                if (version != keep && !inUse.IsInUse(name, version))
                {
                    DeleteVersion(name, version);
                }
            }
        }
    }

    bool DeleteVersion(string name, uint version)
    {
        var path = VersionPath(name, version);
        try
        {
            File.Delete(path);
            Log.Info($"Package cache: removed {name} version {version}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Package cache: cannot remove {path}: {e.Message}");
            return false;
        }
    }

    void TryDeleteFolder(string name)
    {
        var folder = NameFolder(name)!;
        try
        {
            if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
            {
                Directory.Delete(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A download of the same name may have just started in it; the empty folder does no harm.
        }
    }

    string? NameFolder(string name) => SafeFileName.Problem(name) is null ? Path.Join(Folder, name) : null;

    string VersionPath(string name, uint version) => Path.Join(Folder, name, version.ToString(CultureInfo.InvariantCulture));
}
