using Tintaria.Engine;

namespace Tintaria.Content.Net;

/// <summary>
/// Whether the content host answers: a HEAD request to an address, repeated in the background every few seconds.
/// Any HTTP answer counts as reachable (the host is there, whatever it says about the address); no answer within
/// the time-out does not. Reading <see cref="IsReachable"/> never waits. Until the first check has answered it
/// holds the value given at creation (reachable by default, so no "no connection" notice flashes at launch).
/// </summary>
public sealed class Reachability : IDisposable
{
    readonly Uri address;
    readonly TimeSpan timeout;
    readonly object gate = new();
    CancellationTokenSource? running;
    volatile bool reachable;

    public Reachability(string address, TimeSpan? interval = null, TimeSpan? timeout = null, bool assumeReachable = true)
    {
        var problem = HttpFetch.AddressProblem(address);
        if (problem is not null)
        {
            throw new ArgumentException($"Refused address for the reachability check: {problem}: {address}", nameof(address));
        }
        this.address = new Uri(address);
        Interval = interval ?? TimeSpan.FromSeconds(5);
        this.timeout = timeout ?? TimeSpan.FromSeconds(Math.Min(3, Interval.TotalSeconds));
        reachable = assumeReachable;
    }

    public TimeSpan Interval { get; }

    public bool IsReachable => reachable;

    /// <summary>Raised with the new state when it changes, on a background thread.</summary>
    public event Action<bool>? Changed;

    /// <summary>Starts checking: once now, then every <see cref="Interval"/>.</summary>
    public void Start()
    {
        lock (gate)
        {
            if (running is not null)
            {
                return;
            }
            running = new CancellationTokenSource();
            var token = running.Token;
            _ = Task.Run(() => Watch(token), token);
        }
    }

    public void Stop()
    {
        lock (gate)
        {
            running?.Cancel();
            running?.Dispose();
            running = null;
        }
    }

    public void Dispose() => Stop();

    /// <summary>One check now; updates <see cref="IsReachable"/> and returns it.</summary>
    public async Task<bool> CheckNowAsync(CancellationToken cancellationToken = default)
    {
        var answered = await Probe(cancellationToken);
        if (!cancellationToken.IsCancellationRequested)
        {
            Set(answered);
        }
        return reachable;
    }

    async Task Watch(CancellationToken token)
    {
        using var timer = new PeriodicTimer(Interval);
        try
        {
            do
            {
                await CheckNowAsync(token);
            }
            while (await timer.WaitForNextTickAsync(token));
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    async Task<bool> Probe(CancellationToken cancellationToken)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, address);
            using var response = await SharedHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return false;
        }
    }

    void Set(bool value)
    {
        bool changed;
        lock (gate)
        {
            changed = reachable != value;
            reachable = value;
        }
        if (!changed)
        {
            return;
        }
        Log.Info(value ? $"Content host reachable: {address}" : $"Content host not reachable: {address}");
        try
        {
            Changed?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Reachability: a change handler failed");
        }
    }
}
