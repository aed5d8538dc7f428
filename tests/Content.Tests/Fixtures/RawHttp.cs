using System.Net.Sockets;
using System.Text;

namespace Tintaria.Content.Tests.Fixtures;

/// <summary>
/// Sends a request target exactly as written (HttpClient would normalise "..", "%2e" and the like away),
/// methods and paths, to see what the server does with them.
/// </summary>
static class RawHttp
{
    public static Task<(int Status, string Response)> Get(Uri server, string target) => Send(server, "GET", target);

    public static async Task<(int Status, string Response)> Send(Uri server, string method, string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        var stream = client.GetStream();
        var request = $"{method} {target} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.Latin1);
        var response = await reader.ReadToEndAsync();
        var status = int.Parse(response.Split(' ', 3)[1]);
        return (status, response);
    }
}
