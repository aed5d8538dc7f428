namespace Tintaria.Host.Recording;

/// <summary>Writes one video file from frames and audio samples stamped on one recording clock.</summary>
public interface IVideoRecorder
{
    Mp4Settings Settings { get; }

    /// <summary>Adds a frame: BGRA8 pixels of the recorded size, bottom row first (as OpenGL reads them). From one thread at a time.</summary>
    void CommitFrame(ReadOnlySpan<byte> pixels, long timestamp);

    /// <summary>Adds audio samples (interleaved floats) ending at <paramref name="timestamp"/>; any thread.</summary>
    void CommitSamples(float[] samples, long timestamp);

    /// <summary>Why writing stopped early, once it has; null while all is well.</summary>
    RecordingException? Failure { get; }

    RecordingCounts Counts { get; }

    /// <summary>Ends the file; completes with its full path, or fails with a <see cref="RecordingException"/>.</summary>
    Task<string> FinishWriting();
}
