using Tintaria.Tracker.Sources;

namespace Tintaria.Tracker.Tracking;

/// <summary>
/// Everything the tracker says about one camera frame. When taken from <see cref="ImageTracker.Drain"/> it holds
/// a reference to the frame's pixels (for drawing the camera background in step with the pose); dispose it
/// when done.
/// </summary>
public sealed class TrackingResult : IDisposable
{
    CameraFrame? frame;
    IReadOnlyList<StatusChange> changes;

    public TrackingResult(long frameIndex, long captureTimestamp, long doneTimestamp, IReadOnlyList<TargetResult> targets,
        IReadOnlyList<StatusChange> changes, FrameTimings timings)
    {
        FrameIndex = frameIndex;
        CaptureTimestamp = captureTimestamp;
        DoneTimestamp = doneTimestamp;
        Targets = targets;
        this.changes = changes;
        Timings = timings;
    }

    public long FrameIndex { get; }

    /// <summary>Capture time of the frame, <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
    public long CaptureTimestamp { get; }

    /// <summary>When processing finished, <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
    public long DoneTimestamp { get; }

    /// <summary>Every active target, in dataset order.</summary>
    public IReadOnlyList<TargetResult> Targets { get; }

    /// <summary>Status changes that this frame brought.</summary>
    public IReadOnlyList<StatusChange> Changes => changes;

    public FrameTimings Timings { get; }

    /// <summary>The camera frame described, when the tracker attached it.</summary>
    public CameraFrame? Frame => frame;

    public TargetResult? Find(string name) => Targets.FirstOrDefault(t => t.Name == name);

    internal void Attach(CameraFrame retained) => frame = retained;

    // A result dropped from a full queue hands its status changes on, so no found or lost event goes missing.
    internal void TakeChangesOf(TrackingResult earlier)
    {
        if (earlier.changes.Count > 0)
        {
            changes = earlier.changes.Concat(changes).ToList();
        }
    }

    public void Dispose()
    {
        Interlocked.Exchange(ref frame, null)?.Dispose();
    }
}
