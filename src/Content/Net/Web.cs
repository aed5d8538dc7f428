using System.Text;

namespace Tintaria.Content.Net;

/// <summary>
/// Starts GET requests on the shared client. Each returns at once with a <see cref="WebTransfer{T}"/> to poll or
/// await; errors read like "HTTP 404 Not Found: address" or "Network error: Connection refused …: address".
/// </summary>
public static class Web
{
    /// <summary>A text, decoded with the charset the server names (UTF-8 when it names none).</summary>
    public static WebTransfer<string> GetText(string url, WebOptions? options = null, CancellationToken cancellationToken = default) =>
        Start<string>(url, cancellationToken, async request =>
        {
            var (body, bytes) = await Memory(request, options);
            return Decode(bytes, body.ContentType?.CharSet);
        });

    public static WebTransfer<byte[]> GetBytes(string url, WebOptions? options = null, CancellationToken cancellationToken = default) =>
        Start<byte[]>(url, cancellationToken, async request => (await Memory(request, options)).Bytes);

    /// <summary>A picture's encoded bytes (PNG, JPEG, GIF, BMP or WebP); any other body is an error.</summary>
    public static WebTransfer<byte[]> GetPicture(string url, WebOptions? options = null, CancellationToken cancellationToken = default) =>
        Start<byte[]>(url, cancellationToken, async request =>
        {
            var (body, bytes) = await Memory(request, options);
            if (!PictureFormat.IsPicture(bytes))
            {
                throw new WebFailure($"Not a picture ({body.ContentType?.MediaType ?? "no content type"}, {bytes.Length} bytes): {url}", retryable: false);
            }
            return bytes;
        });

    /// <summary>
    /// Downloads to <paramref name="destination"/> (its folder is created) through a temporary file beside it and
    /// one atomic rename, replacing any file there; a failed download leaves no file at the destination and an
    /// existing one unchanged. The result is the destination's full path. <paramref name="check"/>, given the
    /// finished temporary file, says what is wrong with it (null when it is sound); a file it refuses is not
    /// moved into place and the request fails as <see cref="TransferFault.Damaged"/>.
    /// </summary>
    public static WebTransfer<string> DownloadFile(string url, string destination, WebOptions? options = null, Func<string, string?>? check = null,
        CancellationToken cancellationToken = default)
    {
        var problem = SafeFileName.Problem(Path.GetFileName(destination));
        if (problem is not null)
        {
            return WebTransfer<string>.Failed(url, $"Refused destination \"{SafeFileName.Printable(destination)}\": {problem}: {url}");
        }
        var full = Path.GetFullPath(destination);
        return Start<string>(url, cancellationToken, async request =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            await FileDownload.Run(request, options ?? WebOptions.Default, full, check: check);
            return full;
        });
    }

    /// <summary>The request for <paramref name="url"/>, refused at once when the address is not http(s).</summary>
    internal static WebTransfer<T> Start<T>(string url, CancellationToken cancellationToken, Func<WebTransfer<T>, Task<T>> work) where T : class
    {
        var problem = HttpFetch.AddressProblem(url);
        return problem is null
            ? new WebTransfer<T>(url, work, cancellationToken)
            : WebTransfer<T>.Failed(url ?? "", $"Refused address: {problem}: {url}");
    }

    static async Task<(HttpFetch.Body Body, byte[] Bytes)> Memory(WebTransfer request, WebOptions? options)
    {
        options ??= WebOptions.Default;
        var (body, sink) = await HttpFetch.Get(request, options, options.MaxMemoryBytes, () => new MemoryStream());
        using var memory = (MemoryStream)sink;
        return (body, memory.ToArray());
    }

    static string Decode(byte[] bytes, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset falls back to UTF-8, the catalogue's encoding.
            }
        }
        var preamble = encoding.Preamble;
        var start = bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes, start, bytes.Length - start);
    }
}
