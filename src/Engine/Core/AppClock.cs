using System.Diagnostics;

namespace Tintaria.Engine;

/// <summary>
/// The app clock. App time advances by the frame's delta times the time scale; real time advances with the
/// wall clock, or by the fixed step when the world runs on a fixed step (so headless runs are repeatable).
/// </summary>
public sealed class AppClock
{
    readonly Stopwatch wall = Stopwatch.StartNew();
    double fixedRealTime;

    /// <summary>Seconds per frame when stepping at a fixed rate; null to follow the wall clock.</summary>
    public double? FixedStep { get; set; }

    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public long FrameCount { get; private set; }

    /// <summary>Seconds since the app started, unaffected by the time scale.</summary>
    public double RealTime => FixedStep is null ? wall.Elapsed.TotalSeconds : fixedRealTime;

    /// <summary>
    /// <see cref="RealTime"/> when the current frame began: the moment the frame's updates and picture stand for,
    /// however long the frame then takes to draw.
    /// </summary>
    public double FrameRealTime { get; private set; }

    double lastRealTime;

    internal void BeginFrame(double? delta)
    {
        FrameCount++;
        double unscaled;
        if (delta is { } d)
        {
            unscaled = d;
            fixedRealTime += d;
        }
        else if (FixedStep is { } step)
        {
            unscaled = step;
            fixedRealTime += step;
        }
        else
        {
            var now = wall.Elapsed.TotalSeconds;
            unscaled = Math.Min(now - lastRealTime, 0.25);
            lastRealTime = now;
        }
        FrameRealTime = RealTime;
        UnscaledDeltaTime = (float)unscaled;
        DeltaTime = (float)(unscaled * TimeScale);
        Time += DeltaTime;
    }
}
