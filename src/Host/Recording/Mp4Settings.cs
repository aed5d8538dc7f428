namespace Tintaria.Host.Recording;

/// <summary>The video and audio formats of one recording; the key-frame interval is in seconds.</summary>
public sealed record Mp4Settings(int Width, int Height, int FrameRate, int SampleRate, int ChannelCount, int VideoBitRate, int KeyframeInterval)
{
    /// <summary>The grid slot a frame stamped <paramref name="timestamp"/> (nanoseconds) belongs to: the nearest one.</summary>
    public long SlotOf(long timestamp) => (long)Math.Round(timestamp * (double)FrameRate / RecordingClock.NanosecondsPerSecond);

    public int FrameBytes => Width * Height * 4;
}
