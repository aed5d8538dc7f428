using Tintaria.Engine;

namespace Tintaria.Content.Net;

/// <summary>A request whose <see cref="Result"/> is set once it succeeded (null otherwise).</summary>
public sealed class WebTransfer<T> : WebTransfer where T : class
{
    readonly Task<T?> task;

    /// <summary>A request that is done before it starts: a cache hit, or refused before it was sent.</summary>
    WebTransfer(string url, T? result, string? error)
        : base(url, CancellationToken.None)
    {
        Result = result;
        task = System.Threading.Tasks.Task.FromResult(result);
        Finish(error, TransferFault.Network);
    }

    internal WebTransfer(string url, Func<WebTransfer<T>, Task<T>> work, CancellationToken cancellationToken)
        : base(url, cancellationToken)
    {
        task = Run(work);
    }

    public T? Result { get; private set; }

    /// <summary>The result once done; null when the request failed or was cancelled.</summary>
    public new Task<T?> Task => task;

    private protected override Task CompletionTask => task;

    /// <summary>A request that is already done with <paramref name="result"/> (a cache hit).</summary>
    internal static WebTransfer<T> Completed(string url, T result) => new(url, result, null);

    /// <summary>A request refused before it was sent.</summary>
    internal static WebTransfer<T> Failed(string url, string error) => new(url, null, error);

    async Task<T?> Run(Func<WebTransfer<T>, Task<T>> work)
    {
        string? failure = null;
        var fault = TransferFault.Network;
        try
        {
            // Off the caller's thread at once: starting a request never blocks a frame.
            Result = await System.Threading.Tasks.Task.Run(() => work(this), Token);
        }
        catch (WebFailure e)
        {
            failure = e.Message;
            fault = e.Fault;
        }
        catch (OperationCanceledException) when (Token.IsCancellationRequested)
        {
            failure = $"Cancelled: {Url}";
        }
        catch (Exception e)
        {
            failure = $"{e.GetType().Name}: {e.Message}: {Url}";
            if (e is IOException or UnauthorizedAccessException)
            {
                // A folder that could not be made for the download, say: the device, not the network.
                fault = DiskSpace.IsFull(e) ? TransferFault.NoSpace : TransferFault.Storage;
            }
            Log.Exception(e, $"Request {Url} failed unexpectedly");
        }
        Finish(failure, fault);
        return Result;
    }
}
