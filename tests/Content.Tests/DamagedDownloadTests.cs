/*
 * Puts each kind of damage to both a package, fetched through PackageCache, and a video, fetched
 * through Web.DownloadFile with an MP4 check. Damage() crosses the two kinds with the Damages
 * table, and Reply turns a description back into the answer FaultyServer sends, so the description
 * text is the key that joins them. Each case makes two requests to one server: the first gets the
 * damaged answer, the second the whole body. A last test shows that a sound package with neither
 * length nor hash stated is still accepted.
 */
using Tintaria.Content.Cache;
using Tintaria.Content.Net;
using Tintaria.Content.Tests.Fixtures;
using Tintaria.Tests;

namespace Tintaria.Content.Tests;

/// <summary>
/// Damaged 200 answers from a server that states no hash of its own (any static server or CDN): a package or video
/// that is not whole is never kept, the request fails as damaged, and once the server is mended the next request
/// fetches it.
/// </summary>
public class DamagedDownloadTests
{
    /// <summary>
    /// FlipAt compares arrays with ==, which is by reference, so Reply has to be handed these very
    /// instances; a copy of Package would be treated as a video.
    /// </summary>
    static readonly byte[] Package = TestFiles.Package(120_000, seed: 3);
    static readonly byte[] Video = TestFiles.Mp4(120_000, seed: 3);

    /// <summary>Where a flipped bit is sure to be seen: inside a package entry; in a video, in the track list's box header.</summary>
    static int FlipAt(byte[] whole) => whole == Package ? whole.Length / 2 : whole.Length - TestFiles.TrackList.Length + 2;

    /// <summary>
    /// Only the dropped chunked transfer is a network fault, because its missing last chunk shows
    /// in the framing. Without a stated length, closing the connection is a normal end of body, so
    /// that loss has to be found in the content.
    /// </summary>
    static readonly (string Damage, TransferFault Fault)[] Damages =
    [
        ("truncated on the server (its length stated)", TransferFault.Damaged),
        ("chunked, cut, and ended with the last chunk", TransferFault.Damaged),
        ("chunked, connection dropped", TransferFault.Network),
        ("short (no length, connection closed early)", TransferFault.Damaged),
        ("empty", TransferFault.Damaged),
        ("an HTML error page", TransferFault.Damaged),
        ("one bit flipped", TransferFault.Damaged),
    ];

    public static TheoryData<string, string, TransferFault> Damage()
    {
        var cases = new TheoryData<string, string, TransferFault>();
        foreach (var kind in new[] { "package", "video" })
        {
            foreach (var (damage, fault) in Damages)
            {
                cases.Add(kind, damage, fault);
            }
        }
        return cases;
    }

    /// <summary>
    /// A truncated body is cut before the reply is built, so the stated length agrees with it: 90
    /// bytes become 60 and Content-Length says 60. SendBytes instead cuts only what is sent.
    /// </summary>
    static FaultyReply Reply(string damage, byte[] whole) => damage switch
    {
        "truncated on the server (its length stated)" => new(200, whole[..(whole.Length * 2 / 3)]),
        "chunked, cut, and ended with the last chunk" => new(200, whole) { Chunked = true, SendBytes = whole.Length / 2 },
        "chunked, connection dropped" => new(200, whole) { Chunked = true, SendBytes = whole.Length / 2, Unfinished = true },
        "short (no length, connection closed early)" => new(200, whole) { StateLength = false, SendBytes = whole.Length - 100 },
        "empty" => new(200, []),
        "an HTML error page" => new(200, "<!DOCTYPE html><html><body>Service temporarily unavailable</body></html>"u8.ToArray()) { ContentType = "text/html" },
        "one bit flipped" => new(200, TestFiles.Flipped(whole, FlipAt(whole))),
        _ => throw new ArgumentException(damage),
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_download_is_not_kept_and_is_fetched_once_the_server_is_mended(string kind, string damage, TransferFault fault)
    {
        var whole = kind == "package" ? Package : Video;
        var reply = Reply(damage, whole);
        // The lambda captures the variable, not its value, so assigning reply later mends the
        // running server.
        using var server = new FaultyServer(_ => reply);
        using var root = new TempFolder();
        var cache = new PackageCache(Path.Join(root.Path, "cache"));
        WebTransfer<string> Fetch() => kind == "package"
            ? cache.Download(server.Url("packages/kite"), 0)
            : Web.DownloadFile(server.Url("videos/Kite_Video.mp4"), Path.Join(root.Path, "Kite_Video.mp4"), check: Mp4File.Problem);

        using var bad = Fetch();
        Assert.Null(await bad.Task);
        Assert.Equal(fault, bad.Fault);
        if (fault == TransferFault.Damaged)
        {
            Assert.StartsWith("Damaged download (", bad.Error);
        }
        Assert.False(cache.IsCached("kite", 0));
        // The cache folder and the video's destination both lie under root, so this also catches
        // partial files of either kind.
        Assert.Empty(root.AllFiles());

        reply = new FaultyReply(200, whole);
        using var good = Fetch();
        Assert.Equal(whole, File.ReadAllBytes((await good.Task)!));
        Assert.Equal(TransferFault.None, good.Fault);
        // One request per Fetch: the failed download was not repeated by itself, and its failure
        // did not stop the next one from reaching the server.
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public async Task A_sound_package_from_a_server_without_a_hash_is_cached()
    {
        using var server = new FaultyServer(_ => new FaultyReply(200, Package) { Chunked = true });
        using var root = new TempFolder();
        var cache = new PackageCache(root.Path);

        using var request = cache.Download(server.Url("kite"), 0);

        Assert.Equal(Package, File.ReadAllBytes((await request.Task)!));
        // The path is the cache name, then the version; a leftover temporary file would show up as
        // a second entry.
        Assert.Equal([Path.Join("kite", "0")], root.AllFiles());
    }
}
