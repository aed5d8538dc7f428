namespace Tintaria.Content.Net;

/// <summary>How one request behaves on a slow or failing network.</summary>
public sealed record WebOptions
{
    public static WebOptions Default { get; } = new();

    /// <summary>Limit for the whole request, retries included; null for none (large downloads).</summary>
    public TimeSpan? Timeout { get; init; }

    /// <summary>Longest wait for the connection, the headers or the next piece of the body.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Further attempts after a network error, a stalled transfer or a 5xx status (all requests here are
    /// idempotent GETs). 0 makes one attempt only.
    /// </summary>
    public int Retries { get; init; }

    /// <summary>Wait before the first retry; doubled for each next one, up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>Largest body kept in memory (texts, pictures, bytes); file downloads are not limited.</summary>
    public long MaxMemoryBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>
    /// Opens the temporary file a download is written to; null for the usual background writer. Everything
    /// around it (check, rename, clean-up) stays the same, so storage faults such as a full disk can be shown
    /// without filling a real one.
    /// </summary>
    public Func<string, Stream>? OpenFile { get; init; }

    /// <summary>The wait before retry number <paramref name="retry"/> (0 for the first), with a little jitter.</summary>
    internal TimeSpan DelayBefore(int retry)
    {
        var doubled = RetryDelay.TotalSeconds * Math.Pow(2, Math.Min(retry, 20));
        var capped = Math.Min(doubled, MaxRetryDelay.TotalSeconds);
        return TimeSpan.FromSeconds(capped * (0.8 + 0.4 * Random.Shared.NextDouble()));
    }
}
