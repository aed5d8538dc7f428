/*
 * Runs PackageCache against a real content server on loopback, whose request log tells a cached
 * answer from a download. The tests follow a package through its life: fetched once per version,
 * replaced by another version, held by use marks, and removed. The rest concern the cache name
 * taken from the address: how it is decoded, and that names which could lead outside the cache
 * folder are refused.
 */
using Tintaria.Content.Cache;
using Tintaria.Content.Tests.Fixtures;

namespace Tintaria.Content.Tests;

public class PackageCacheTests
{
    [Fact]
    public async Task SameVersionIsServedFromTheCacheWithoutTheNetwork()
    {
        await using var served = await ServedContent.StartAsync();
        var bytes = served.AddPackage("packages/kite", 300_000);
        var cache = new PackageCache(served.Cache);

        using var first = cache.Download(served.Url("packages/kite"), 0);
        var path = await first.Task;

        Assert.Null(first.Error);
        Assert.Equal(1f, first.Progress);
        Assert.Equal(bytes, File.ReadAllBytes(path!));
        Assert.True(cache.IsCached("kite", 0));
        Assert.Equal(path, cache.PathOf("kite", 0));

        // A new cache over the same folder stands for the next run of the app.
        var again = new PackageCache(served.Cache).Download(served.Url("packages/kite"), 0);
        // Checked without awaiting: a cached version gives a request that is already finished when
        // Download returns.
        Assert.True(again.IsDone);
        Assert.Equal(path, again.Result);
        // The one request is the first download's; the second cache sent none.
        Assert.Equal(1, served.RequestsFor("/packages/kite"));
    }

    [Fact]
    public async Task AnotherVersionDownloadsAgainAndReplacesTheOldOne()
    {
        await using var served = await ServedContent.StartAsync();
        served.AddPackage("book_bundle", 50_000, seed: 1);
        var cache = new PackageCache(served.Cache);
        await cache.Download(served.Url("book_bundle"), 3).Task;

        // Overwrites the served file at the same address, so only the version number passed to
        // Download tells the cache to fetch again.
        var newer = served.AddPackage("book_bundle", 60_000, seed: 2);
        using var request = cache.Download(served.Url("book_bundle"), 4);
        var path = await request.Task;

        Assert.Null(request.Error);
        Assert.Equal(newer, File.ReadAllBytes(path!));
        Assert.Equal(2, served.RequestsFor("/book_bundle"));
        Assert.Equal([4u], cache.CachedVersions("book_bundle"));
    }

    [Fact]
    public async Task RemovalFailsWhileAVersionIsInUseAndSucceedsAfterRelease()
    {
        await using var served = await ServedContent.StartAsync();
        served.AddPackage("fish", 10_000);
        var cache = new PackageCache(served.Cache);
        await cache.Download(served.Url("fish"), 0).Task;

        // Marks are counted: two of them need two releases, and after the first release Remove
        // still answers false.
        cache.MarkInUse("fish", 0);
        cache.MarkInUse("fish", 0);
        Assert.False(cache.Remove("fish"));
        Assert.True(cache.IsCached("fish", 0));

        cache.Release("fish", 0);
        Assert.False(cache.Remove("fish"));

        cache.Release("fish", 0);
        Assert.True(cache.Remove("fish"));
        Assert.False(cache.IsCached("fish", 0));
        // Only paths under the cache folder are looked at, because the served package itself stays
        // under content.
        Assert.DoesNotContain(served.Root.AllFiles(), f => f.StartsWith("cache"));
        // Removing what is not there counts as success, so Remove can be repeated.
        Assert.True(cache.Remove("fish"));
    }

    [Fact]
    public async Task AVersionInUseSurvivesTheDownloadOfANewerOne()
    {
        await using var served = await ServedContent.StartAsync();
        served.AddPackage("bus", 10_000);
        var cache = new PackageCache(served.Cache);
        await cache.Download(served.Url("bus"), 1).Task;
        cache.MarkInUse("bus", 1);

        await cache.Download(served.Url("bus"), 2).Task;

        // The newer download would normally replace version 1, but the use mark keeps it, so both
        // versions stay side by side.
        Assert.Equal([1u, 2u], cache.CachedVersions("bus"));
        cache.Release("bus", 1);
        await cache.Download(served.Url("bus"), 2).Task;
        // Version 1 is only required to be gone after the release and one more request for version
        // 2; the test does not tell which of the two deletes it.
        Assert.Equal([2u], cache.CachedVersions("bus"));
    }

    [Fact]
    public async Task CacheNameIsTheLastSegmentWithoutQueryUrlDecoded()
    {
        await using var served = await ServedContent.StartAsync();
        var bytes = served.AddPackage("dir/my kite.pkg", 1000);
        var cache = new PackageCache(served.Cache);

        // The last segment my%20kite.pkg?t=123 loses its query and is then decoded, giving the
        // name my kite.pkg.
        var path = await cache.Download(served.Url("dir/my%20kite.pkg?t=123"), 0).Task;

        Assert.Equal(bytes, File.ReadAllBytes(path!));
        Assert.True(cache.IsCached("my kite.pkg", 0));
    }

    /// <summary>
    /// Several of these look harmless until decoded: ..%2F..%2Fescaped becomes ../../escaped, %5C
    /// is a backslash, and %00 and %0A are control characters. The check therefore has to look at
    /// the decoded name.
    /// </summary>
    [Theory]
    [InlineData("..%2F..%2Fescaped")]
    [InlineData("%2e%2e%2f%2e%2e%2fescaped")]
    [InlineData("..%5C..%5Cescaped")]
    [InlineData("sub%2Fescaped")]
    [InlineData("%2e%2e")]
    [InlineData("..")]
    [InlineData("bad%00name")]
    [InlineData("line%0Abreak")]
    [InlineData("")]
    [InlineData(".hidden")]
    public async Task UnsafeCacheNamesAreRefusedAndNothingIsWritten(string lastSegment)
    {
        await using var served = await ServedContent.StartAsync();
        var cache = new PackageCache(served.Cache);
        var address = served.Url("packages/" + lastSegment);

        using var request = cache.Download(address, 0);
        // Download reports a refused name through the request, with a null result and an error,
        // while CacheNameOf throws for the same address.
        await request.Task;

        Assert.True(request.IsDone);
        Assert.Null(request.Result);
        Assert.StartsWith("Refused cache name", request.Error);
        // This test serves no file, so the whole root, not just the cache, must stay empty.
        Assert.Empty(served.Root.AllFiles());
        // An empty log shows that the name is refused before anything is sent.
        Assert.Empty(served.Server.Requests.Snapshot());
        Assert.Throws<ArgumentException>(() => PackageCache.CacheNameOf(address));
    }

    [Fact]
    public void DirectCallsWithUnsafeNamesTouchNothingOutsideTheCache()
    {
        using var root = new TempFolder();
        var outside = Path.Join(root.Path, "precious");
        File.WriteAllText(outside, "keep");
        // With the cache folder in place, ../precious would lead to the file beside it if names
        // were joined unchecked.
        Directory.CreateDirectory(Path.Join(root.Path, "cache"));
        var cache = new PackageCache(Path.Join(root.Path, "cache"));

        Assert.False(cache.IsCached("../precious", 0));
        Assert.Null(cache.PathOf("..", 0));
        // Remove answers true, as it does for any package that is not cached, so only the file's
        // content read at the end proves that nothing was deleted.
        Assert.True(cache.Remove("../precious"));
        // Marking throws where the lookups merely answer false or null.
        Assert.Throws<ArgumentException>(() => cache.MarkInUse("../precious", 0));
        Assert.Equal("keep", File.ReadAllText(outside));
    }
}
