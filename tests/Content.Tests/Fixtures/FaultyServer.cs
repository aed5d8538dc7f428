using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Tintaria.Content.Tests.Fixtures;

/// <summary>What the misbehaving server sends for one request.</summary>
public sealed record FaultyReply(int Status, byte[] Body)
{
    /// <summary>Body bytes actually sent before the connection is closed; null for the whole body.</summary>
    public int? SendBytes { get; init; }

    /// <summary>Whether to state Content-Length (the whole body's length).</summary>
    public bool StateLength { get; init; } = true;

    /// <summary>Whether to state the whole body's SHA-256 in the content server's header.</summary>
    public bool StateHash { get; init; }

    /// <summary>Hold the connection open after the bytes sent, sending nothing more.</summary>
    public bool Stall { get; init; }

    public string ContentType { get; init; } = "application/octet-stream";

    /// <summary>Send the bytes in chunks (no Content-Length), then the last chunk unless <see cref="Unfinished"/>.</summary>
    public bool Chunked { get; init; }

    /// <summary>With <see cref="Chunked"/>: drop the connection without the last chunk.</summary>
    public bool Unfinished { get; init; }
}

/// <summary>
/// A tiny HTTP/1.1 server on a raw loopback socket that answers each request as told: cut transfers, bodies
/// shorter than stated, error statuses, stalls. One request per connection ("Connection: close").
/// </summary>
sealed class FaultyServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<int, FaultyReply> reply;
    readonly CancellationTokenSource stop = new();
    int requests;

    public FaultyServer(Func<int, FaultyReply> reply)
    {
        this.reply = reply;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Requests => Volatile.Read(ref requests);

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/{path.TrimStart('/')}";

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadHeaders(stream);
                var answer = reply(Interlocked.Increment(ref requests));
                var head = new StringBuilder($"HTTP/1.1 {answer.Status} {Reason(answer.Status)}\r\nConnection: close\r\nContent-Type: {answer.ContentType}\r\n");
                if (answer.Chunked)
                {
                    head.Append("Transfer-Encoding: chunked\r\n");
                }
                else if (answer.StateLength)
                {
                    head.Append($"Content-Length: {answer.Body.Length}\r\n");
                }
                if (answer.StateHash)
                {
                    head.Append($"{Server.ContentHeaders.Sha256}: {Convert.ToHexStringLower(SHA256.HashData(answer.Body))}\r\n");
                }
                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
                var body = answer.Body.AsMemory(0, answer.SendBytes ?? answer.Body.Length);
                if (answer.Chunked)
                {
                    await WriteChunks(stream, body, !answer.Unfinished);
                }
                else
                {
                    await stream.WriteAsync(body);
                }
                await stream.FlushAsync();
                if (answer.Stall)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    static async Task WriteChunks(NetworkStream stream, ReadOnlyMemory<byte> body, bool finish)
    {
        const int Piece = 8192;
        for (var offset = 0; offset < body.Length; offset += Piece)
        {
            var chunk = body.Slice(offset, Math.Min(Piece, body.Length - offset));
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n"));
            await stream.WriteAsync(chunk);
            await stream.WriteAsync("\r\n"u8.ToArray());
        }
        if (finish)
        {
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
        }
    }

    static async Task ReadHeaders(NetworkStream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            seen.Add(one[0]);
            if (seen.Count >= 4 && seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n')
            {
                return;
            }
        }
    }

    static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
