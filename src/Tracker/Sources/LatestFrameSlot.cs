namespace Tintaria.Tracker.Sources;

/// <summary>
/// Holds only the newest frame: a new frame replaces (and releases) the one not yet taken, so a slow reader
/// never makes a queue grow, it just skips frames.
/// </summary>
public sealed class LatestFrameSlot : IDisposable
{
    readonly object gate = new();
    CameraFrame? newest;
    bool closed;

    /// <summary>Stores <paramref name="frame"/> (taking over the caller's reference) and wakes waiting readers.</summary>
    public void Put(CameraFrame frame)
    {
        CameraFrame? replaced;
        lock (gate)
        {
            if (closed)
            {
                replaced = frame;
            }
            else
            {
                replaced = newest;
                newest = frame;
                Monitor.PulseAll(gate);
            }
        }
        replaced?.Dispose();
    }

    /// <summary>A new reference to the newest frame, or null if none has arrived yet.</summary>
    public CameraFrame? Peek()
    {
        lock (gate)
        {
            return newest?.Retain();
        }
    }

    /// <summary>
    /// Waits until a frame newer than <paramref name="afterIndex"/> is there and returns a new reference to it;
    /// null on time-out or once the slot is closed.
    /// </summary>
    public CameraFrame? WaitNewer(long afterIndex, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (!closed && (newest is null || newest.Index <= afterIndex))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                {
                    return null;
                }
            }
            return closed ? null : newest!.Retain();
        }
    }

    /// <summary>Releases the held frame and wakes every waiting reader.</summary>
    public void Close()
    {
        CameraFrame? held;
        lock (gate)
        {
            closed = true;
            held = newest;
            newest = null;
            Monitor.PulseAll(gate);
        }
        held?.Dispose();
    }

    public void Dispose() => Close();
}
