namespace Tintaria.Engine;

/// <summary>
/// A loaded content package: its named assets, decoded on first use and kept, and the objects made from its
/// templates. Loaded packages are listed in <see cref="Loaded"/>; <see cref="PackageLoaded"/> and
/// <see cref="PackageUnloaded"/> tell the download cache which cached versions are in use. Main thread only.
/// Failures are logged and thrown as <see cref="PackageException"/>.
/// </summary>
public sealed class ContentPackage : IPackageReadContext
{
    static readonly List<ContentPackage> Registry = [];

    readonly PackageFile file;
    readonly AssetCodecs codecs;
    readonly Dictionary<string, PackageAssetInfo> infos;
    readonly Dictionary<string, Asset> decoded = new(StringComparer.Ordinal);
    readonly List<string> decoding = [];
    readonly List<SceneObject> instances = [];

    ContentPackage(string path, PackageFile file, string cacheName, uint version, AssetCodecs codecs)
    {
        Path = path;
        this.file = file;
        CacheName = cacheName;
        Version = version;
        this.codecs = codecs;
        infos = file.Manifest.Assets.ToDictionary(a => a.Name, StringComparer.Ordinal);
    }

    /// <summary>Raised after a package is loaded; its <see cref="CacheName"/> and <see cref="Version"/> are in use from then on.</summary>
    public static event Action<ContentPackage>? PackageLoaded;

    /// <summary>Raised after a package is unloaded; its cached version is no longer in use by it.</summary>
    public static event Action<ContentPackage>? PackageUnloaded;

    /// <summary>The packages loaded now, oldest first.</summary>
    public static IReadOnlyList<ContentPackage> Loaded => [.. Registry];

    /// <summary>The package's name as its manifest gives it.</summary>
    public string Name => file.Manifest.Name;

    /// <summary>The name the download cache keeps the package under.</summary>
    public string CacheName { get; }

    public uint Version { get; }

    public string Path { get; }

    public bool IsLoaded { get; private set; } = true;

    public IReadOnlyList<PackageAssetInfo> Assets => file.Manifest.Assets;

    /// <summary>The objects made by <see cref="Instantiate"/> that are still alive.</summary>
    public IReadOnlyList<SceneObject> Instances => [.. instances.Where(o => o.IsAlive())];

    /// <summary>A loaded package by its cache name, or else by its manifest name; null when none.</summary>
    public static ContentPackage? Find(string name) =>
        Registry.Find(p => p.CacheName == name) ?? Registry.Find(p => p.Name == name);

    /// <summary>
    /// Loads the package file at <paramref name="path"/>, checking every entry against the manifest. Without a
    /// <paramref name="cacheName"/>, a file laid out as the cache keeps it (".../&lt;name&gt;/&lt;version&gt;") gives
    /// both; any other file goes by the manifest's name and version 0. A file that is loaded already is handed back.
    /// </summary>
    public static ContentPackage Load(string path, string? cacheName = null, uint? version = null, AssetCodecs? codecs = null)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (Registry.Find(p => p.Path == full) is { } open)
        {
            return open;
        }
        PackageFile file;
        try
        {
            file = PackageFile.Open(full);
        }
        catch (PackageException e)
        {
            var message = $"Package {full} not loaded: {e.Message}";
            Log.Error(message);
            throw new PackageException(message, e);
        }
        var (name, number) = Origin(full, file.Manifest.Name);
        var package = new ContentPackage(full, file, cacheName ?? name, version ?? number, codecs ?? AssetCodecs.Default);
        Registry.Add(package);
        Log.Info($"Package '{package.Name}' loaded ({package.Assets.Count} assets, {package.CacheName} version {package.Version})");
        Raise(PackageLoaded, package);
        return package;
    }

    /// <summary>
    /// Checks the package file at <paramref name="path"/> as loading would (zip, manifest, every entry against its
    /// size and SHA-256) without loading it; throws <see cref="PackageException"/> saying what is wrong.
    /// </summary>
    public static void Check(string path)
    {
        using var file = PackageFile.Open(System.IO.Path.GetFullPath(path));
    }

    static (string Name, uint Version) Origin(string path, string manifestName)
    {
        var fileName = System.IO.Path.GetFileName(path);
        var folder = System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(path));
        return fileName.Length > 0 && fileName.All(char.IsAsciiDigit) && uint.TryParse(fileName, out var v) && !string.IsNullOrEmpty(folder)
            ? (folder, v)
            : (manifestName, 0);
    }

    public bool Contains(string name) => infos.ContainsKey(name);

    /// <summary>The asset named <paramref name="name"/>, decoded on first use.</summary>
    public T LoadAsset<T>(string name) where T : Asset => (T)LoadAsset(name, typeof(T));

    public Asset LoadAsset(string name, Type expected)
    {
        try
        {
            return Decode(name, expected);
        }
        catch (PackageException e)
        {
            var message = $"Package '{Name}': {e.Message}";
            Log.Error(message);
            throw new PackageException(message, e);
        }
    }

    /// <summary>Makes an instance of the template <paramref name="templateName"/> in the running world (under
    /// <paramref name="parent"/> when given) and remembers it, so that unloading can destroy it.</summary>
    public SceneObject Instantiate(string templateName, Transform? parent = null)
    {
        var template = LoadAsset<Template>(templateName);
        var instance = Objects.Instantiate(template, parent);
        instances.RemoveAll(o => !o.IsAlive());
        instances.Add(instance);
        return instance;
    }

    /// <summary>
    /// Unloads the package. With <paramref name="destroyObjects"/>, every instance still alive is destroyed and
    /// every asset decoded from the package released; otherwise they stay and only the package goes.
    /// </summary>
    public void Unload(bool destroyObjects)
    {
        if (!IsLoaded)
        {
            return;
        }
        IsLoaded = false;
        var destroyed = 0;
        if (destroyObjects)
        {
            foreach (var instance in instances)
            {
                if (instance.IsAlive() && instance.World is { } world)
                {
                    world.DestroyImmediate(instance);
                    destroyed++;
                }
            }
            foreach (var asset in decoded.Values)
            {
                asset.Release();
            }
        }
        instances.Clear();
        decoded.Clear();
        file.Dispose();
        Registry.Remove(this);
        Log.Info($"Package '{Name}' unloaded ({destroyed} objects destroyed)");
        Raise(PackageUnloaded, this);
    }

    string IPackageReadContext.PackageName => Name;

    Asset IPackageReadContext.LoadAsset(string name, Type expected) => Decode(name, expected);

    Asset Decode(string name, Type expected)
    {
        if (!IsLoaded)
        {
            throw new PackageException($"asset '{name}': the package is unloaded");
        }
        if (!decoded.TryGetValue(name, out var asset))
        {
            asset = DecodeFirst(name);
        }
        return expected.IsInstanceOfType(asset)
            ? asset
            : throw new PackageException($"asset '{name}' is a {asset.GetType()}, not a {expected}");
    }

    Asset DecodeFirst(string name)
    {
        var info = infos.GetValueOrDefault(name) ?? throw new PackageException($"the package holds no asset '{name}'");
        if (decoding.Contains(name))
        {
            throw new PackageException($"assets refer to each other in a cycle: {string.Join(" → ", decoding.SkipWhile(n => n != name))} → {name}");
        }
        if (decoding.Count >= PackageLimits.ReferenceDepth)
        {
            throw new PackageException($"assets refer to assets more than {PackageLimits.ReferenceDepth} deep ({decoding[0]} → … → {name})");
        }
        var codec = codecs.ForKind(info.Kind)
            ?? throw new PackageException($"asset '{name}' is of kind '{info.Kind}', which no registered codec reads (kinds known: {string.Join(", ", codecs.Kinds)})");
        var bytes = file.Read(info);
        decoding.Add(name);
        Asset asset;
        try
        {
            asset = codec.Decode(bytes, info, this);
        }
        catch (PackageException e)
        {
            throw new PackageException($"asset '{name}': {e.Message}", e);
        }
        catch (Exception e)
        {
            throw new PackageException($"asset '{name}' ({info.Kind}) cannot be read: {e.GetBaseException().Message}", e);
        }
        finally
        {
            decoding.RemoveAt(decoding.Count - 1);
        }
        asset.Name = name;
        decoded[name] = asset;
        return asset;
    }

    static void Raise(Action<ContentPackage>? handlers, ContentPackage package)
    {
        foreach (var handler in handlers?.GetInvocationList().Cast<Action<ContentPackage>>() ?? [])
        {
            try
            {
                handler(package);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Package '{package.Name}': a package listener failed");
            }
        }
    }

    public override string ToString() => $"{Name} ({CacheName} version {Version})";
}
