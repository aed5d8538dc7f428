namespace Tintaria.Host.Recording;

/// <summary>A recording could not start or could not be saved; the message says why, for the log.</summary>
public sealed class RecordingException(string message, RecordingFault fault) : Exception(message)
{
    public RecordingFault Fault { get; } = fault;
}
