/*
 * Checks how ContentPackage tracks loaded packages: what Unload does to instances and assets,
 * which events are raised, and how Find looks packages up. CachedPackage writes a small package at
 * a path such as kite/3, from which Load takes the cache name and version. The load and unload
 * events and the Loaded list are static, so the constructor subscribes and Dispose must undo it
 * and leave nothing loaded.
 */
namespace Tintaria.Engine.Tests.Packages;

public sealed class PackageUnloadTests : WorldTest, IDisposable
{
    readonly PackageFolder folder = new();
    readonly List<string> events = [];

    public PackageUnloadTests()
    {
        ContentPackage.PackageLoaded += OnLoaded;
        ContentPackage.PackageUnloaded += OnUnloaded;
    }

    void OnLoaded(ContentPackage p) => events.Add($"loaded {p.CacheName} {p.Version}");

    void OnUnloaded(ContentPackage p) => events.Add($"unloaded {p.CacheName} {p.Version}");

    /// <summary>A package laid out as the download cache keeps it: &lt;name&gt;/&lt;version&gt;.</summary>
    string CachedPackage(string cacheName = "kite", uint version = 0)
    {
        // Version 0 of kite becomes the file kite/0 with no extension: the folder is the cache
        // name and the file name is the version.
        var path = folder.File(Path.Join(cacheName, version.ToString()));
        var words = new TextAsset { Text = "hello" };
        new PackageBuilder("Kite")
            .AddTemplate(Template.Create("Kite", root =>
            {
                Template.AddChild(root, "Tail").AddComponent<Marker>();
                root.AddComponent<Holder>().Words2 = words;
            }))
            .Add("words", words)
            .Write(path);
        return path;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unloading_destroys_or_keeps_every_instance_made_from_the_package(bool destroyObjects)
    {
        var package = ContentPackage.Load(CachedPackage());
        var parent = new SceneObject("Parent");
        var atRoot = package.Instantiate("Kite");
        var underParent = package.Instantiate("Kite", parent.Transform);
        var goneAlready = package.Instantiate("Kite");
        // Leaves the package with an instance that is already dead, which Unload has to cope with
        // in both cases.
        Objects.DestroyImmediate(goneAlready);
        var words = package.LoadAsset<TextAsset>("words");
        World.Step();

        package.Unload(destroyObjects);

        Assert.Equal(!destroyObjects, atRoot.IsAlive());
        Assert.Equal(!destroyObjects, underParent.IsAlive());
        Assert.Equal(!destroyObjects, words.IsAlive());
        Assert.True(parent.IsAlive(), "objects the package did not make stay");
        Assert.False(package.IsLoaded);
        Assert.DoesNotContain(package, ContentPackage.Loaded);
        // Loading from an unloaded package fails in both cases, even when the asset object itself
        // is still alive.
        Assert.Throws<PackageException>(() => package.LoadAsset<TextAsset>("words"));
        if (!destroyObjects)
        {
            // Kept instances go on using the asset they already hold, and one more step shows that
            // no delayed destruction follows.
            Assert.Same(words, atRoot.GetComponent<Holder>()!.Words2);
            World.Step();
            Assert.True(atRoot.IsAlive());
        }
    }

    [Fact]
    public void Loading_and_unloading_report_the_cached_name_and_version_once()
    {
        var path = CachedPackage("kite", 3);

        var package = ContentPackage.Load(path);
        // Loading the same path again returns the same package and raises no second event;
        // likewise the second Unload does nothing. One entry of each kind is therefore expected.
        var again = ContentPackage.Load(path);
        package.Unload(destroyObjects: true);
        package.Unload(destroyObjects: true);

        Assert.Same(package, again);
        Assert.Equal(("Kite", "kite", 3u), (package.Name, package.CacheName, package.Version));
        Assert.Equal(["loaded kite 3", "unloaded kite 3"], events);
    }

    [Fact]
    public void Loaded_packages_are_found_by_cache_name_or_manifest_name_until_unloaded()
    {
        var kite = ContentPackage.Load(CachedPackage("kite"));
        // The explicit arguments win over the path, which alone would give bus and 0.
        var bus = ContentPackage.Load(CachedPackage("bus"), cacheName: "bus-shared", version: 7);

        Assert.Equal([kite, bus], ContentPackage.Loaded);
        Assert.Same(kite, ContentPackage.Find("kite"));
        Assert.Same(bus, ContentPackage.Find("bus-shared"));
        // Both packages carry the manifest name Kite. The one loaded first answers, and once it is
        // unloaded the same name finds bus.
        Assert.Same(kite, ContentPackage.Find("Kite"));
        Assert.Equal(7u, bus.Version);

        kite.Unload(destroyObjects: false);

        Assert.Null(ContentPackage.Find("kite"));
        Assert.Same(bus, ContentPackage.Find("Kite"));
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_load()
    {
        static void Throwing(ContentPackage _) => throw new InvalidOperationException("listener broke");
        // Subscribed after OnLoaded. The exception must not leave Load, which still returns a
        // loaded package.
        ContentPackage.PackageLoaded += Throwing;
        try
        {
            var package = ContentPackage.Load(CachedPackage());
            Assert.True(package.IsLoaded);
            Assert.Contains("loaded kite 0", events);
        }
        finally
        {
            // The event is static, so a handler left behind would throw during later tests too.
            ContentPackage.PackageLoaded -= Throwing;
        }
    }

    public new void Dispose()
    {
        // Comes before the folder is disposed, since that unloads remaining packages and would
        // call OnUnloaded again.
        ContentPackage.PackageLoaded -= OnLoaded;
        ContentPackage.PackageUnloaded -= OnUnloaded;
        folder.Dispose();
        base.Dispose();
    }
}
