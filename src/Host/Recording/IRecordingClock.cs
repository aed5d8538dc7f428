namespace Tintaria.Host.Recording;

/// <summary>One time base for a recording's video frames and audio samples; safe to read from any thread.</summary>
public interface IRecordingClock
{
    /// <summary>Nanoseconds since the clock was created.</summary>
    long Timestamp { get; }
}
