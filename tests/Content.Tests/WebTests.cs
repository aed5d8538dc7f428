/*
 * Tests the web transfers for text, bytes, pictures and files against local servers. A transfer
 * starts when it is requested; its Task ends also on failure, and the outcome is then read from
 * Result or Error, so the tests await first and look at Error afterwards instead of catching
 * exceptions. ServedContent gives proper answers, FaultyServer cuts bodies short, and ClosedPort
 * supplies an address where nobody listens.
 */
using System.Net;
using System.Net.Sockets;
using Tintaria.Content.Net;
using Tintaria.Content.Tests.Fixtures;

namespace Tintaria.Content.Tests;

public class WebTests
{
    /// <summary>
    /// Too short to be a complete image: GetPicture hands over the bytes it received, so nothing
    /// here needs to be decodable.
    /// </summary>
    static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];

    [Fact]
    public async Task TextBytesAndPicturesArriveWhole()
    {
        await using var served = await ServedContent.StartAsync();
        // The text begins with a byte order mark, which must be gone from the result, while the
        // non-ASCII letter must survive.
        served.AddFile("notes.json", "\uFEFF{\"a\":\"ä\"}"u8.ToArray());
        var bytes = served.AddFile("data.bin", 123_456);
        served.AddFile("page.png", Png);

        var text = Web.GetText(served.Url("notes.json"));
        var data = Web.GetBytes(served.Url("data.bin"));
        var picture = Web.GetPicture(served.Url("page.png?t=1609459200"));
        await Task.WhenAll(text.Task, data.Task, picture.Task);

        Assert.Equal("{\"a\":\"ä\"}", text.Result);
        Assert.Equal(bytes, data.Result);
        Assert.Equal(Png, picture.Result);
        Assert.All(new WebTransfer[] { text, data, picture }, r => Assert.Equal((true, 1f, (string?)null), (r.IsDone, r.Progress, r.Error)));
    }

    [Fact]
    public async Task ErrorTextsNameTheStatusOrTheNetworkProblem()
    {
        await using var served = await ServedContent.StartAsync();
        served.AddFile("page.txt", "not a picture"u8.ToArray());
        var missing = served.Url("nothing-here.png");

        var notFound = Web.GetText(missing);
        var notPicture = Web.GetPicture(served.Url("page.txt"));
        // The listener that held this port is already stopped, so the connection is refused before
        // any HTTP is spoken.
        var refused = Web.GetBytes($"http://127.0.0.1:{ClosedPort()}/x");
        var badAddress = Web.GetText("file:///etc/passwd");
        await Task.WhenAll(notFound.Task, notPicture.Task, refused.Task, badAddress.Task);

        Assert.Equal($"HTTP 404 Not Found: {missing}", notFound.Error);
        // The 13 bytes are the length of "not a picture".
        Assert.StartsWith("Not a picture (text/plain, 13 bytes)", notPicture.Error);
        Assert.StartsWith("Network error: Connection refused", refused.Error);
        Assert.StartsWith("Refused address: not an absolute http or https address", badAddress.Error);
        Assert.All(new WebTransfer[] { notFound, notPicture, refused, badAddress }, r => Assert.True(r.IsDone));
    }

    [Fact]
    public async Task ProgressFollowsTheBodyAndReachesOne()
    {
        // 2 MB in pieces: progress is seen between 0 and 1 before the end, never above 1, and ends at 1.
        await using var served = await ServedContent.StartAsync();
        served.AddFile("big.bin", 2_000_000);
        using var root = new TempFolder();
        var seen = new List<float>();

        var request = Web.DownloadFile(served.Url("big.bin"), Path.Join(root.Path, "big.bin"));
        // Samples the progress until the transfer is done; yielding between samples lets other
        // work run.
        while (!request.IsDone)
        {
            seen.Add(request.Progress);
            await Task.Yield();
        }

        Assert.Null(request.Error);
        Assert.Equal(1f, request.Progress);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        // A list equal to its sorted copy never falls, though neighbouring values may be the same.
        Assert.Equal(seen.Order(), seen);
    }

    [Fact]
    public async Task AFileDownloadReplacesTheDestinationOnlyWhenItSucceeds()
    {
        using var root = new TempFolder();
        // The "videos" folder does not exist yet, so the download has to create it.
        var destination = Path.Join(root.Path, "videos", "Kite_Video.mp4");
        var video = new byte[100_000];
        new Random(3).NextBytes(video);
        using var good = new FaultyServer(_ => new FaultyReply(200, video));
        // Promises the whole video but sends 40,000 of its 100,000 bytes, which must count as a
        // failure and not as a short file.
        using var cut = new FaultyServer(_ => new FaultyReply(200, video) { SendBytes = 40_000 });

        var failed = Web.DownloadFile(cut.Url("Kite_Video.mp4"), destination);
        await failed.Task;
        Assert.StartsWith("Transfer incomplete", failed.Error);
        Assert.False(File.Exists(destination));

        var done = Web.DownloadFile(good.Url("Kite_Video.mp4"), destination);
        Assert.Equal(Path.GetFullPath(destination), await done.Task);
        Assert.Equal(video, File.ReadAllBytes(destination));

        // This time a good file is in place, and the failed transfer must leave it untouched.
        var again = Web.DownloadFile(cut.Url("Kite_Video.mp4"), destination);
        await again.Task;
        Assert.NotNull(again.Error);
        Assert.Equal(video, File.ReadAllBytes(destination));
        // Only the destination remains after two failures and one success, so no partial file is
        // left over.
        Assert.Equal([Path.Join("videos", "Kite_Video.mp4")], root.AllFiles());
    }

    [Fact]
    public async Task ADestinationThatCannotBeWrittenIsAClearErrorNotARetryLoop()
    {
        using var root = new TempFolder();
        using var server = new FaultyServer(_ => new FaultyReply(200, new byte[1000]));
        var blocker = Path.Join(root.Path, "file");
        // An ordinary file stands where the download needs a folder, so "v.mp4" cannot be created
        // below it.
        File.WriteAllText(blocker, "");

        var request = Web.DownloadFile(server.Url("v.mp4"), Path.Join(blocker, "v.mp4"), new WebOptions { Retries = 5 });
        await request.Task;

        Assert.NotNull(request.Error);
        Assert.Null(request.Result);
        // Five retries are allowed, but a disk problem must not use them: at most one request is
        // sent, or none if the destination is checked first.
        Assert.True(server.Requests <= 1);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port; stopping the listener then leaves a number that
    /// nothing is bound to.
    /// </summary>
    static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
