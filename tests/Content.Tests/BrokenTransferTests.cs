/*
 * Checks what the package cache and the file download leave behind when a transfer fails, stalls,
 * is cancelled or was cut off by a killed run. A FaultyServer answers with a scripted FaultyReply,
 * a PackageCache or Web.DownloadFile fetches from it into a temporary folder, and the test then
 * looks at the request's Error and at the files present. Failures are reported through Error while
 * the awaited task still completes, so the tests await first and inspect afterwards. The number of
 * requests the server saw shows whether a retry took place.
 */
using Tintaria.Content.Cache;
using Tintaria.Content.Net;
using Tintaria.Content.Tests.Fixtures;
using Tintaria.Tests;

namespace Tintaria.Content.Tests;

/// <summary>Downloads that go wrong must leave nothing that looks cached and say what happened.</summary>
public class BrokenTransferTests
{
    /// <summary>
    /// The fixed seed gives the same bytes on each run, so stored files can be compared with it.
    /// </summary>
    static readonly byte[] Package = TestFiles.Package(200_000, seed: 7);

    /// <summary>
    /// A row holds a label, the reply and a text the error must contain. The random cut falls
    /// between 1 and Package.Length - 2, so its row cannot name a byte count. The row without a
    /// length leaves the hash as the one sign that 150,000 bytes are not the whole package.
    /// </summary>
    public static TheoryData<string, FaultyReply, string> Faults() => new()
    {
        { "cut before the body", new FaultyReply(200, Package) { SendBytes = 0 }, $"Transfer incomplete: received 0 of {Package.Length} bytes" },
        { "cut at a random byte", new FaultyReply(200, Package) { SendBytes = Random.Shared.Next(1, Package.Length - 1) }, "Transfer incomplete" },
        { "cut one byte short", new FaultyReply(200, Package) { SendBytes = Package.Length - 1 }, $"Transfer incomplete: received {Package.Length - 1} of {Package.Length} bytes" },
        { "truncated, no length, hash stated", new FaultyReply(200, Package) { SendBytes = 150_000, StateLength = false, StateHash = true }, "Content hash mismatch" },
        { "not found", new FaultyReply(404, "missing"u8.ToArray()), "HTTP 404 Not Found: " },
        { "server error", new FaultyReply(500, "boom"u8.ToArray()), "HTTP 500 Internal Server Error: " },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task AFailedDownloadLeavesNoCachedPackageAndAClearError(string fault, FaultyReply reply, string error)
    {
        using var server = new FaultyServer(_ => reply);
        using var root = new TempFolder();
        var cache = new PackageCache(root.Path);
        var address = server.Url("packages/kite");

        using var request = cache.Download(address, 0);
        // A failed download does not throw here: the task ends with a null path and the reason is
        // in Error.
        var path = await request.Task;

        Assert.True(request.IsDone, fault);
        Assert.Null(path);
        Assert.Contains(error, request.Error);
        Assert.EndsWith(address, request.Error);
        // The cache names a package after the last part of the address, so packages/kite is looked
        // up as kite.
        Assert.False(cache.IsCached("kite", 0));
        // No temporary file may remain either, not just no finished package.
        Assert.Empty(root.AllFiles());
    }

    [Fact]
    public async Task AFailedDownloadKeepsTheOlderCachedVersion()
    {
        using var root = new TempFolder();
        using var good = new FaultyServer(_ => new FaultyReply(200, Package) { StateHash = true });
        var cache = new PackageCache(root.Path);
        await cache.Download(good.Url("kite"), 1).Task;

        // The newer version breaks off after 1000 bytes, when version 1 is already stored.
        using var bad = new FaultyServer(_ => new FaultyReply(200, Package) { SendBytes = 1000 });
        var request = cache.Download(bad.Url("kite"), 2);
        await request.Task;

        Assert.NotNull(request.Error);
        Assert.Equal([1u], cache.CachedVersions("kite"));
        // Compares the content too, since a version could still be listed after its bytes were
        // damaged.
        Assert.Equal(Package, File.ReadAllBytes(cache.PathOf("kite", 1)!));
    }

    [Fact]
    public async Task RetriesGetPastServerErrorsWhenAskedFor()
    {
        // Requests are counted from 1: the first two get 503 and the third gets the package, which
        // makes the 3 requests checked at the end.
        using var server = new FaultyServer(n => n <= 2 ? new FaultyReply(503, []) : new FaultyReply(200, Package) { StateHash = true });
        using var root = new TempFolder();
        var options = new WebOptions { Retries = 3, RetryDelay = TimeSpan.FromMilliseconds(10) };
        var cache = new PackageCache(root.Path, options);

        using var request = cache.Download(server.Url("kite"), 0);
        var path = await request.Task;

        Assert.Null(request.Error);
        Assert.Equal(Package, File.ReadAllBytes(path!));
        Assert.Equal(3, server.Requests);
    }

    [Fact]
    public async Task WithoutRetriesOneFailureIsFinal()
    {
        // A second request would succeed, so a retry nobody asked for would show as a download
        // without an error.
        using var server = new FaultyServer(n => n <= 1 ? new FaultyReply(500, []) : new FaultyReply(200, Package));
        using var root = new TempFolder();

        var request = new PackageCache(root.Path).Download(server.Url("kite"), 0);
        await request.Task;

        Assert.StartsWith("HTTP 500", request.Error);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public async Task NotFoundIsNotRetried()
    {
        using var server = new FaultyServer(_ => new FaultyReply(404, []));
        using var root = new TempFolder();
        // Retries are switched on here, yet a 404 is final after one request, unlike the 503
        // above.
        var options = new WebOptions { Retries = 3, RetryDelay = TimeSpan.FromMilliseconds(10) };

        var request = new PackageCache(root.Path, options).Download(server.Url("kite"), 0);
        await request.Task;

        Assert.StartsWith("HTTP 404 Not Found", request.Error);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public async Task AStalledTransferTimesOutAndACancelledOneStops()
    {
        // Sends 5000 bytes and then goes silent without ending the reply.
        using var server = new FaultyServer(_ => new FaultyReply(200, Package) { SendBytes = 5000, Stall = true });
        using var root = new TempFolder();
        var cache = new PackageCache(root.Path, new WebOptions { IdleTimeout = TimeSpan.FromMilliseconds(300) });

        var stalled = cache.Download(server.Url("kite"), 0);
        await stalled.Task;
        // The 300 ms limit set above appears in the message as 0.3 s.
        Assert.StartsWith("Timed out (no data for 0.3 s)", stalled.Error);

        // Uses the default options, so that the cancellation and not the short idle limit ends
        // this transfer.
        var patient = new PackageCache(root.Path);
        var cancelled = patient.Download(server.Url("kite"), 0);
        // Waits until some data has arrived, so the cancellation falls in the middle of the
        // transfer. The IsDone check ends the loop if the request fails before that.
        while (cancelled.Progress == 0 && !cancelled.IsDone)
        {
            await Task.Delay(10);
        }
        // Disposing a running request cancels it; its task still completes and can be awaited for
        // the error.
        cancelled.Dispose();
        await cancelled.Task;
        Assert.StartsWith("Cancelled: ", cancelled.Error);
        Assert.Empty(root.AllFiles());
    }

    [Fact]
    public async Task TemporaryFilesOfAKilledRunAreClearedOnTheNextDownload()
    {
        using var server = new FaultyServer(_ => new FaultyReply(200, Package));
        using var root = new TempFolder();
        // Looks like the unfinished version 0 of kite, and must neither count as cached nor
        // survive the next download.
        var leftover = Path.Join(root.Sub("kite"), ".0.deadbeef.part");
        File.WriteAllText(leftover, "half a package");
        var cache = new PackageCache(root.Path);
        Assert.False(cache.IsCached("kite", 0));

        await cache.Download(server.Url("kite"), 0).Task;

        Assert.Equal([Path.Join("kite", "0")], root.AllFiles());
    }

    [Fact]
    public async Task A_killed_runs_temporary_beside_a_file_goes_with_the_next_download_of_that_file_only()
    {
        var video = TestFiles.Mp4(10_000);
        using var server = new FaultyServer(_ => new FaultyReply(200, video));
        using var root = new TempFolder();
        File.WriteAllText(Path.Join(root.Path, ".Kite_Video.mp4.deadbeef0000.part"), "half a video");
        // Belongs to another file, whose download could still be running, so it has to stay.
        File.WriteAllText(Path.Join(root.Path, ".Lion_Video.mp4.deadbeef0000.part"), "another download's");

        await Web.DownloadFile(server.Url("Kite_Video.mp4"), Path.Join(root.Path, "Kite_Video.mp4"), check: Mp4File.Problem).Task;

        // Folder listings have no fixed order. Sorting without the leading dot puts Kite before
        // Lion.
        Assert.Equal(["Kite_Video.mp4", ".Lion_Video.mp4.deadbeef0000.part"], root.AllFiles().OrderBy(f => f.TrimStart('.'), StringComparer.Ordinal));
    }
}
