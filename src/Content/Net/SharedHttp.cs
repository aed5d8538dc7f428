using System.Net;

namespace Tintaria.Content.Net;

/// <summary>
/// The one HttpClient of the app. Connections are pooled and recycled every few minutes so that DNS changes
/// are picked up. No automatic decompression: sizes and hashes are checked against the bytes on the wire.
/// Time-outs are per request (see <see cref="WebOptions"/>), so the client's own is off.
/// </summary>
static class SharedHttp
{
    public static HttpClient Client { get; } = Create();

    static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Tintaria/1.0");
        return client;
    }
}
