namespace Tintaria.Content.Net;

/// <summary>
/// One request in flight, observable without waiting: a per-frame poller reads <see cref="IsDone"/>,
/// <see cref="Progress"/> and <see cref="Error"/>; code that can wait awaits <see cref="Task"/>, which never
/// faults (failures are in <see cref="Error"/>). Disposing cancels a request that has not finished; the
/// connection and any temporary file are released either way.
/// </summary>
public abstract class WebTransfer : IDisposable
{
    readonly CancellationTokenSource cancellation;
    float progress;
    volatile bool done;
    volatile string? error;
    volatile TransferFault fault;

    private protected WebTransfer(string url, CancellationToken cancellationToken)
    {
        Url = url;
        cancellation = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
    }

    public string Url { get; }

    /// <summary>True once the request has finished, failed or been cancelled.</summary>
    public bool IsDone => done;

    /// <summary>0 to 1; moves with the body when its length is known, and is 1 once the request succeeded.</summary>
    public float Progress => Volatile.Read(ref progress);

    /// <summary>Why the request failed, or null while it runs and after it succeeded.</summary>
    public string? Error => error;

    /// <summary>What kind of failure <see cref="Error"/> is; <see cref="TransferFault.None"/> while it runs and after it succeeded.</summary>
    public TransferFault Fault => fault;

    /// <summary>Completes when the request is done; never faults.</summary>
    public Task Task => CompletionTask;

    private protected abstract Task CompletionTask { get; }

    internal CancellationToken Token => cancellation.Token;

    public void Cancel()
    {
        try
        {
            cancellation.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished and released.
        }
    }

    public void Dispose()
    {
        Cancel();
        GC.SuppressFinalize(this);
    }

    internal void ReportProgress(float value) => Volatile.Write(ref progress, Math.Clamp(value, 0f, 1f));

    private protected void Finish(string? failure, TransferFault kind)
    {
        error = failure;
        fault = failure is null ? TransferFault.None : kind;
        if (failure is null)
        {
            ReportProgress(1f);
        }
        done = true;
        cancellation.Dispose();
    }
}
