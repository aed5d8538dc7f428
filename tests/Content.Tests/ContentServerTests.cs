/*
 * Tests the content server over real HTTP connections: headers and ranges, content types, which
 * paths, methods and kinds of file are served, its request record, its log and its shutdown. Most
 * tests start their own server with ServedContent.StartAsync, put files into its content folder
 * and send requests to its address. HttpClient is used for ordinary requests, and RawHttp where
 * the target or method must arrive exactly as written. What was answered is also read from
 * Server.Requests, which records requests even when the log leaves them out.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
using Tintaria.Content.Tests.Fixtures;
using Tintaria.Engine;
using Tintaria.Server;

namespace Tintaria.Content.Tests;

public class ContentServerTests
{
    /// <summary>
    /// Decompression is off so that lengths and bytes are compared as they were sent.
    /// </summary>
    static readonly HttpClient Client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });

    [Fact]
    public async Task FilesComeWithLengthETagHashAndRanges()
    {
        await using var served = await ServedContent.StartAsync();
        var bytes = served.AddFile("kite.pkg", 10_000);
        Assert.Equal(IPAddress.Loopback.ToString(), served.Server.BaseAddress.Host);
        // The server must report the port it really listens on, not a 0 that stands for a free
        // one.
        Assert.NotEqual(0, served.Server.BaseAddress.Port);

        using var whole = await Client.GetAsync(served.Url("kite.pkg"));
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal(10_000, whole.Content.Headers.ContentLength);
        Assert.NotNull(whole.Headers.ETag);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), whole.Headers.GetValues(ContentHeaders.Sha256).Single());
        Assert.Equal("bytes", whole.Headers.AcceptRanges.Single());

        using var message = new HttpRequestMessage(HttpMethod.Get, served.Url("kite.pkg"));
        // Both ends of an HTTP range are included, so 1000-1999 is 1000 bytes and matches the
        // slice 1000..2000, whose end is excluded.
        message.Headers.Range = new RangeHeaderValue(1000, 1999);
        using var part = await Client.SendAsync(message);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal("bytes 1000-1999/10000", part.Content.Headers.ContentRange!.ToString());
        Assert.Equal(bytes[1000..2000], await part.Content.ReadAsByteArrayAsync());

        using var tail = new HttpRequestMessage(HttpMethod.Get, served.Url("kite.pkg"));
        // A range without a start asks for the last bytes, here the final ten.
        tail.Headers.Range = new RangeHeaderValue(null, 10);
        using var last = await Client.SendAsync(tail);
        Assert.Equal(bytes[^10..], await last.Content.ReadAsByteArrayAsync());

        using var beyond = new HttpRequestMessage(HttpMethod.Get, served.Url("kite.pkg"));
        // Starts past the end of the 10,000 bytes, so there is nothing to send and the answer is
        // 416.
        beyond.Headers.Range = new RangeHeaderValue(20_000, null);
        using var unsatisfiable = await Client.SendAsync(beyond);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, unsatisfiable.StatusCode);

        using var conditional = new HttpRequestMessage(HttpMethod.Get, served.Url("kite.pkg"));
        // Sending back the ETag of the first answer says the client already has this content,
        // which gives 304.
        conditional.Headers.IfNoneMatch.Add(whole.Headers.ETag!);
        using var notModified = await Client.SendAsync(conditional);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
    }

    /// <summary>
    /// Packages, unlisted extensions and names without an extension share the general binary type.
    /// </summary>
    [Theory]
    [InlineData("a.pkg", "application/octet-stream")]
    [InlineData("a.zip", "application/octet-stream")]
    [InlineData("a.bin", "application/octet-stream")]
    [InlineData("kite", "application/octet-stream")]
    [InlineData("Kite_Video.mp4", "video/mp4")]
    [InlineData("a.png", "image/png")]
    [InlineData("a.jpg", "image/jpeg")]
    [InlineData("book.pdf", "application/pdf")]
    [InlineData("config.json", "application/json")]
    [InlineData("localisation.csv", "text/csv")]
    public async Task ContentTypesFollowTheExtension(string file, string type)
    {
        await using var served = await ServedContent.StartAsync();
        served.AddFile(file, 10);

        using var response = await Client.GetAsync(served.Url(file));

        Assert.Equal(type, response.Content.Headers.ContentType!.MediaType);
    }

    /// <summary>
    /// The targets try to leave the content folder through dots, percent-encoded dots and slashes,
    /// backslashes and symbolic links; the last one holds an encoded NUL character.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/%2E%2E%2Fsecret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/sub/..%2f..%2fsecret.txt")]
    [InlineData("/sub/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("/sub/..\\..\\secret.txt")]
    [InlineData("/linked-out/secret.txt")]
    [InlineData("/secret-link.txt")]
    [InlineData("/hop-link.txt")]
    [InlineData("/sub/%00")]
    public async Task PathsOutsideTheFolderAreRefused(string target)
    {
        await using var served = await ServedContent.StartAsync();
        // Lies in the root folder, outside the content folder that is served.
        var secret = Path.Join(served.Root.Path, "secret.txt");
        File.WriteAllText(secret, "TOP-SECRET");
        served.AddFile("sub/inside.txt", "inside"u8.ToArray());
        Directory.CreateSymbolicLink(Path.Join(served.Content, "linked-out"), served.Root.Path);
        File.CreateSymbolicLink(Path.Join(served.Content, "secret-link.txt"), secret);
        // Points to a path inside the content folder that itself runs through another link, so
        // following one link is not enough to see where it ends.
        File.CreateSymbolicLink(Path.Join(served.Content, "hop-link.txt"), Path.Join(served.Content, "linked-out", "secret.txt"));

        // HttpClient would resolve the dots in the address before sending, and the server would
        // never see them.
        var (status, response) = await RawHttp.Get(served.Server.BaseAddress, target);

        // Either refusal is accepted, since some targets are malformed and others merely lead to
        // nothing that is served.
        Assert.True(status is 400 or 404, $"{target} gave {status}");
        Assert.DoesNotContain("TOP-SECRET", response);
    }

    [Fact]
    public async Task LinksThatStayInsideAreServed()
    {
        await using var served = await ServedContent.StartAsync();
        served.AddFile("real/kite.pkg", "kite"u8.ToArray());
        // The link and its target are both inside the content folder, so being a link is no reason
        // to refuse it.
        Directory.CreateSymbolicLink(Path.Join(served.Content, "alias"), Path.Join(served.Content, "real"));

        var (status, response) = await RawHttp.Get(served.Server.BaseAddress, "/alias/kite.pkg");

        Assert.Equal(200, status);
        // The response is the full text with its headers, and the body comes last.
        Assert.EndsWith("kite", response);
    }

    [Fact]
    public async Task EveryRequestIsLoggedWithMethodPathStatusAndBytes()
    {
        await using var served = await ServedContent.StartAsync();
        served.AddFile("kite.pkg", 5000);
        // Drops anything recorded before, so the list below holds just the five requests of this
        // test.
        served.Server.Requests.Clear();

        (await Client.GetAsync(served.Url("kite.pkg"))).Dispose();
        (await Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, served.Url("kite.pkg")))).Dispose();
        (await Client.GetAsync(served.Url("missing.pkg?t=5"))).Dispose();
        (await Client.PostAsync(served.Url("kite.pkg"), new StringContent("x"))).Dispose();
        (await Client.GetAsync(served.Url(""))).Dispose();

        // The requests were awaited one by one, so their order is fixed. HEAD counts 0 bytes
        // because it has no body, and the query is left out of the recorded path.
        Assert.Equal(
            [
                new("GET", "/kite.pkg", 200, 5000),
                new("HEAD", "/kite.pkg", 200, 0),
                new("GET", "/missing.pkg", 404, 0),
                new("POST", "/kite.pkg", 405, 0),
                new RequestRecord("GET", "/", 404, 0),
            ],
            served.Server.Requests.Snapshot());
    }

    /// <summary>
    /// Lower-case get is an unknown method and gives 501, like BREW; POST and DELETE are known but
    /// not allowed and give 405.
    /// </summary>
    [Theory]
    [InlineData("get", 501)]
    [InlineData("head", 501)]
    [InlineData("Get", 501)]
    [InlineData("BREW", 501)]
    [InlineData("POST", 405)]
    [InlineData("DELETE", 405)]
    [InlineData("GET", 200)]
    public async Task MethodsAreCaseSensitiveAndOnlyGetAndHeadAreServed(string method, int expected)
    {
        await using var served = await ServedContent.StartAsync();
        served.AddFile("kite.pkg", "KITE-BYTES"u8.ToArray());

        var (status, response) = await RawHttp.Send(served.Server.BaseAddress, method, "/kite.pkg");

        Assert.Equal(expected, status);
        // The file's bytes may be in the response in the 200 case alone.
        Assert.Equal(expected == 200, response.EndsWith("KITE-BYTES", StringComparison.Ordinal));
    }

    /// <summary>
    /// An unknown unit gives the whole file with 200, as if no range had been sent. The unit's
    /// letter case does not matter: BYTES works like bytes.
    /// </summary>
    [Theory]
    [InlineData("items", 0L, 5L, 200)]
    [InlineData("lines", 2L, 3L, 200)]
    [InlineData("bytes", 0L, 5L, 206)]
    [InlineData("BYTES", 0L, 5L, 206)]
    public async Task ARangeInAnUnknownUnitIsIgnored(string unit, long from, long to, int expected)
    {
        await using var served = await ServedContent.StartAsync();
        var bytes = served.AddFile("kite.pkg", 100);
        using var message = new HttpRequestMessage(HttpMethod.Get, served.Url("kite.pkg"));
        message.Headers.Range = new RangeHeaderValue(from, to) { Unit = unit };

        using var response = await Client.SendAsync(message);

        Assert.Equal(expected, (int)response.StatusCode);
        // The last byte is included, so 0 to 5 means six bytes and the slice ends at 5 + 1.
        Assert.Equal(expected == 200 ? bytes : bytes[(int)from..(int)(to + 1)], await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("/fifo")]
    [InlineData("/link-to-fifo")]
    [InlineData("/socket")]
    public async Task OnlyRegularFilesAreServed(string target)
    {
        await using var served = await ServedContent.StartAsync();
        var fifo = Path.Join(served.Content, "fifo");
        // .NET has no call of its own for making a FIFO, so this runs the system's mkfifo command
        // and needs a Unix system.
        using (var mkfifo = Process.Start("mkfifo", fifo))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        // The check has to look at what a link leads to, not at the link.
        File.CreateSymbolicLink(Path.Join(served.Content, "link-to-fifo"), fifo);
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Binding creates the socket's file in the content folder.
        socket.Bind(new UnixDomainSocketEndPoint(Path.Join(served.Content, "socket")));

        // Opening a FIFO waits for a writer: without the check the request never ends.
        var (status, _) = await RawHttp.Get(served.Server.BaseAddress, target).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(404, status);
    }

    [Fact]
    public async Task RepeatedHeadChecksAreLoggedOnlyWhenTheirAnswerChanges()
    {
        await using var served = await ServedContent.StartAsync();
        // Log messages are shared by the whole process, so a unique name picks out those of this
        // test.
        var name = $"probe-{Guid.NewGuid():N}.pkg";
        served.AddFile(name, 10);
        var lines = new List<string>();
        void Collect(LogLevel level, string message)
        {
            if (message.Contains(name, StringComparison.Ordinal))
            {
                // Messages can arrive from the server's own threads while the list is in use.
                lock (lines)
                {
                    lines.Add(message);
                }
            }
        }
        // The event is static; without the removal in the finally block the collector would go on
        // receiving messages from later tests.
        Log.MessageLogged += Collect;
        try
        {
            async Task Head() => (await Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, served.Url(name)))).Dispose();
            await Head();
            await Head();
            await Head();
            // Changes the answer from 200 to 404, which makes the next HEAD worth a line again.
            File.Delete(Path.Join(served.Content, name));
            await Head();
            await Head();
            (await Client.GetAsync(served.Url(name))).Dispose();
        }
        finally
        {
            Log.MessageLogged -= Collect;
        }

        // Five HEAD requests leave two lines, one for each answer. The GET is logged although its
        // 404 repeats the last one.
        Assert.Equal([$"Content server: HEAD /{name} 200 0 bytes", $"Content server: HEAD /{name} 404 0 bytes", $"Content server: GET /{name} 404 0 bytes"], lines);
        // The request record is not thinned out like the log: 3 + 2 HEAD requests and 1 GET make
        // 6.
        Assert.Equal(6, served.Server.Requests.Snapshot().Count(r => r.Path == "/" + name));
    }

    [Fact]
    public async Task AStoppedServerFreesItsPortAndAMissingFolderIsRefused()
    {
        await using var served = await ServedContent.StartAsync();
        var address = served.Server.BaseAddress;
        await served.Server.StopAsync();

        // A refused connection shows that nothing listens at the address any more.
        await Assert.ThrowsAsync<HttpRequestException>(() => Client.GetAsync(address));
        // The missing folder is reported by the constructor, before any start.
        Assert.Throws<DirectoryNotFoundException>(() => new ContentServer(Path.Join(served.Root.Path, "nope")));

        // Asks for the port just given up; starting would fail if the first server still held it.
        await using var again = new ContentServer(served.Content, address.Port);
        await again.StartAsync();
        Assert.Equal(address, again.BaseAddress);
    }
}
