/*
 * Fetches one address over HTTP into a caller-supplied sink. Get owns the retry loop, one
 * stopwatch for all attempts and the sink of the current attempt, while Attempt does a single
 * request and streams its body. Attempt reports timeouts, network faults, refused statuses and
 * failed checks as WebFailure, whose Retryable flag tells Get whether to go round again.
 * Cancellation by the caller is not converted and ends the loop. NextWait and OutOfTime both read
 * the shared stopwatch, so the overall time limit spans the attempts and the pauses between them.
 */
using System.Buffers;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Tintaria.Engine;
using Tintaria.Server;

namespace Tintaria.Content.Net;

/// <summary>
/// The one road every GET takes: send, check the status, stream the body into a sink with progress, check
/// its size against Content-Length and its SHA-256 against <see cref="ContentHeaders.Sha256"/> when the server
/// states one, and retry with exponential back-off where the options allow it.
/// </summary>
static class HttpFetch
{
    const int BufferSize = 256 * 1024;

    /// <summary>What the server said about a body that arrived whole.</summary>
    public sealed record Body(long Length, MediaTypeHeaderValue? ContentType);

    /// <summary>
    /// Fetches <paramref name="url"/> into a sink made by <paramref name="openSink"/> (a new one for every attempt;
    /// failed attempts' sinks are disposed here). Returns the body's description and the successful sink, which
    /// the caller owns. Throws <see cref="WebFailure"/> with the error text.
    /// </summary>
    public static async Task<(Body Body, Stream Sink)> Get(WebTransfer request, WebOptions options, long maxBytes, Func<Stream> openSink)
    {
        var uri = new Uri(request.Url);
        var clock = Stopwatch.StartNew();
        for (var attempt = 0; ; attempt++)
        {
            // Stays null when an attempt fails before its sink is opened, for example on a 404;
            // otherwise the lambda below stores the sink here, so the catch blocks can dispose it
            // even though Attempt threw.
            Stream? sink = null;
            try
            {
                var body = await Attempt(request, uri, options, maxBytes, clock, () => sink = openSink());
                // The sink is handed over open and not flushed. A FileSink may still have queued
                // writes, so the caller has to complete it before relying on the content.
                return (body, sink!);
            }
            catch (WebFailure failure) when (failure.Retryable && attempt < options.Retries && !OutOfTime(options, clock))
            {
                // The attempt number counts from zero: with Retries at 2, attempts 0 and 1 may be
                // followed by another and a failure of attempt 2 goes to the caller.
                var delay = options.DelayBefore(attempt);
                Log.Warning($"{failure.Message}; retrying in {delay.TotalSeconds:0.0} s ({attempt + 1} of {options.Retries})");
                // Must come before the next attempt: FileDownload opens the same path each time,
                // and FileSink holds it with FileShare.None. It also leaves nothing open if the
                // delay is cancelled.
                sink?.Dispose();
                request.ReportProgress(0f);
                await Task.Delay(delay, request.Token);
            }
            catch
            {
                sink?.Dispose();
                throw;
            }
        }
    }

    /// <summary>
    /// Without a Timeout this is never true, and only the retry count and the idle limit bound the
    /// work.
    /// </summary>
    static bool OutOfTime(WebOptions options, Stopwatch clock) => options.Timeout is { } limit && clock.Elapsed >= limit;

    static async Task<Body> Attempt(WebTransfer request, Uri uri, WebOptions options, long maxBytes, Stopwatch clock, Func<Stream> openSink)
    {
        // Linked to the caller's token but with its own timer, so the catch blocks can tell a
        // time-out from a cancellation by looking at request.Token alone.
        using var attempt = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
        long received = 0;
        long? length = null;
        try
        {
            attempt.CancelAfter(NextWait(options, clock));
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await SharedHttp.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, attempt.Token);
            if (!response.IsSuccessStatusCode)
            {
                // Only server errors are worth another attempt: a 503 is retried, a 404 is not.
                throw new WebFailure(StatusError(response, request.Url), (int)response.StatusCode >= 500);
            }
            length = response.Content.Headers.ContentLength;
            // False when the server states no length; the running count in the read loop then
            // enforces the limit.
            if (length > maxBytes)
            {
                throw new WebFailure($"Too large: {length} bytes, at most {maxBytes} allowed: {request.Url}", retryable: false);
            }
            var expectedHash = ExpectedHash(response);
            using var hash = expectedHash is null ? null : IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            await using var body = await response.Content.ReadAsStreamAsync(attempt.Token);
            // Opened only after the status and stated size are accepted, so a refused response
            // creates no file. Get disposes it on failure, not this method.
            var sink = openSink();
            var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
            try
            {
                while (true)
                {
                    // Restarts the timer for each block, so a slow but steady transfer is not cut
                    // off by the idle limit. The timer covers both the read and the write that
                    // follows.
                    attempt.CancelAfter(NextWait(options, clock));
                    var read = await body.ReadAsync(buffer, attempt.Token);
                    if (read == 0)
                    {
                        break;
                    }
                    received += read;
                    if (received > maxBytes)
                    {
                        throw new WebFailure($"Too large: more than {maxBytes} bytes: {request.Url}", retryable: false);
                    }
                    hash?.AppendData(buffer, 0, read);
                    await Write(sink, buffer.AsMemory(0, read), attempt.Token);
                    // Skips an unknown length, and a length of zero, which would divide by zero.
                    if (length > 0)
                    {
                        request.ReportProgress((float)((double)received / length.Value));
                    }
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            if (length is { } expected && received != expected)
            {
                throw Incomplete(received, expected, request.Url);
            }
            if (hash is not null)
            {
                var actual = Convert.ToHexStringLower(hash.GetHashAndReset());
                if (actual != expectedHash)
                {
                    throw new WebFailure($"Content hash mismatch: expected {expectedHash}, received {actual} ({received} bytes): {request.Url}", retryable: true, TransferFault.Damaged);
                }
            }
            return new Body(received, response.Content.Headers.ContentType);
        }
        catch (OperationCanceledException) when (!request.Token.IsCancellationRequested)
        {
            // Reached when the timer fired rather than the caller's token; the stopwatch decides
            // which of the two limits to name.
            var limit = OutOfTime(options, clock) ? "the request's time limit" : "no data for " + options.IdleTimeout.TotalSeconds.ToString("0.#") + " s";
            throw new WebFailure($"Timed out ({limit}) after {clock.Elapsed.TotalSeconds:0.0} s: {request.Url}", retryable: true);
        }
        catch (HttpIOException e) when (e.HttpRequestError == HttpRequestError.ResponseEnded && length is { } expected)
        {
            // HttpIOException is an IOException, so this clause has to precede the general one to
            // report the byte counts.
            throw Incomplete(received, expected, request.Url);
        }
        catch (Exception e) when (e is HttpRequestException or IOException && !request.Token.IsCancellationRequested)
        {
            throw new WebFailure($"Network error: {Describe(e)}: {request.Url}", retryable: true);
        }
    }

    static WebFailure Incomplete(long received, long expected, string url) =>
        new($"Transfer incomplete: received {received} of {expected} bytes: {url}", retryable: true);

    /// <summary>A sink that cannot be written (full disk, no permission) is not a network problem: no retry.</summary>
    static async Task Write(Stream sink, ReadOnlyMemory<byte> data, CancellationToken cancellationToken)
    {
        try
        {
            // FileSink writes in the background, so an error thrown here may belong to an earlier
            // block.
            await sink.WriteAsync(data, cancellationToken);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var where = sink switch
            {
                FileSink file => " " + file.Name,
                FileStream file => " " + file.Name,
                _ => "",
            };
            throw WebFailure.Storage("Cannot write" + where, e);
        }
    }

    /// <summary>How long the next step may take: the idle limit, or less when the time limit is closer.</summary>
    static TimeSpan NextWait(WebOptions options, Stopwatch clock)
    {
        var wait = options.IdleTimeout;
        if (options.Timeout is { } limit)
        {
            var left = limit - clock.Elapsed;
            // With an idle limit of 30 s and a time limit of 60 s, 50 s into the request the wait
            // is 10 s.
            wait = left < wait ? left : wait;
        }
        // Once the time limit has passed, the remainder is zero or negative. CancelAfter rejects
        // most negative spans and reads -1 ms as no limit, so 1 ms is used to time out almost at
        // once.
        return wait > TimeSpan.Zero ? wait : TimeSpan.FromMilliseconds(1);
    }

    /// <summary>"HTTP 404 Not Found: address".</summary>
    public static string StatusError(HttpResponseMessage response, string url)
    {
        var code = (int)response.StatusCode;
        var reason = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
        return $"HTTP {code} {reason}: {url}";
    }

    /// <summary>The stated SHA-256, lower-cased, when the header holds one; otherwise null (nothing to check).</summary>
    static string? ExpectedHash(HttpResponseMessage response)
    {
        if (!response.Headers.TryGetValues(ContentHeaders.Sha256, out var values))
        {
            return null;
        }
        var value = values.FirstOrDefault()?.Trim().ToLowerInvariant();
        // A SHA-256 is 32 bytes, hence 64 hex digits. Lower case matters because Attempt compares
        // the text exactly with its own lower-case digest.
        return value is { Length: 64 } && value.All(Uri.IsHexDigit) ? value : null;
    }

    /// <summary>
    /// Appends each inner message not already in the text, so "A" wrapping "B" gives "A (B)".
    /// </summary>
    static string Describe(Exception e)
    {
        var message = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!message.Contains(inner.Message, StringComparison.Ordinal))
            {
                message += " (" + inner.Message + ")";
            }
        }
        return message;
    }

    /// <summary>Null for an absolute http or https address; otherwise why it is refused.</summary>
    public static string? AddressProblem(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return "no address";
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return "not an absolute http or https address";
        }
        return null;
    }
}
