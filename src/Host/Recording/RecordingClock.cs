using Tintaria.Engine;

namespace Tintaria.Host.Recording;

/// <summary>
/// A recording clock on the app's real time: the wall clock in a normal run, the fixed step in a repeatable one
/// (tests and scripted runs), so frames, samples and the app's own waits agree. Starts at zero on creation.
/// </summary>
public sealed class RecordingClock : IRecordingClock
{
    public const long NanosecondsPerSecond = 1_000_000_000;

    readonly AppClock clock;
    readonly double start;

    public RecordingClock(AppClock clock)
    {
        this.clock = clock;
        start = clock.RealTime;
    }

    public long Timestamp => (long)((clock.RealTime - start) * NanosecondsPerSecond);

    // The frame in which recording starts began a little before the clock did; it counts as time zero.
    public long FrameTimestamp => Math.Max(0, (long)((clock.FrameRealTime - start) * NanosecondsPerSecond));

    /// <summary>Seconds of a timestamp.</summary>
    public static double Seconds(long timestamp) => timestamp / (double)NanosecondsPerSecond;
}
