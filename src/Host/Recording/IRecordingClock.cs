namespace Tintaria.Host.Recording;

/// <summary>One time base for a recording's video frames and audio samples; safe to read from any thread.</summary>
public interface IRecordingClock
{
    /// <summary>Nanoseconds since the clock was created.</summary>
    long Timestamp { get; }

    /// <summary>
    /// The time the frame being drawn shows: when the app's current frame began (never before zero). A picture
    /// is stamped with this, not with the time its drawing or read-back ended, which may be a frame or more later.
    /// Main thread.
    /// </summary>
    long FrameTimestamp { get; }
}
