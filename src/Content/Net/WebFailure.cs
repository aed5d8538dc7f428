namespace Tintaria.Content.Net;

/// <summary>A failed request, carrying the error text shown in the log, whether trying again may help and the kind of fault.</summary>
sealed class WebFailure(string message, bool retryable, TransferFault fault = TransferFault.Network) : Exception(message)
{
    public bool Retryable { get; } = retryable;

    public TransferFault Fault { get; } = fault;

    /// <summary>A file that could not be written: a full disk says so, anything else is a storage fault. Never retried.</summary>
    public static WebFailure Storage(string what, Exception e) =>
        DiskSpace.IsFull(e)
            ? new WebFailure($"Not enough free space: {what}: {e.Message}", retryable: false, TransferFault.NoSpace)
            : new WebFailure($"{what}: {e.Message}", retryable: false, TransferFault.Storage);
}
