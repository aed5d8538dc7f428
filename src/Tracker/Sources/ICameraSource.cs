using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Sources;

/// <summary>
/// A stream of camera frames produced on a worker thread. Only the newest frame is kept: a reader that is slower
/// than the camera skips frames instead of falling behind.
/// </summary>
public interface ICameraSource : IDisposable
{
    /// <summary>A short human-readable name for log lines ("webcam 0", a file name…).</summary>
    string Name { get; }

    /// <summary>The camera model of the delivered frames.</summary>
    CameraIntrinsics Intrinsics { get; }

    bool IsRunning { get; }

    /// <summary>Opens the device or file and starts delivering. Throws <see cref="CameraSourceException"/> when it cannot.</summary>
    void Start();

    void Stop();

    /// <summary>Waits for a frame newer than <paramref name="afterIndex"/>; the caller disposes it. Null on time-out or when stopped.</summary>
    CameraFrame? WaitForFrame(long afterIndex, TimeSpan timeout);

    /// <summary>The newest frame, or null; the caller disposes it.</summary>
    CameraFrame? LatestFrame();
}
