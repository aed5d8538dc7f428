using Tintaria.Engine;

namespace Tintaria.Host.Recording;

/// <summary>
/// Films cameras for a recorder without stalling the frame loop. At the end of each frame that comes within a
/// quarter slot of the next slot of the recording's frame grid, the listed cameras (in depth order) draw again
/// into one of a small ring of render textures of the recorded size; the next frame starts that texture's
/// asynchronous read-back into its pixel buffer (the drawing has been done by then), and a later frame commits
/// the pixels, stamped with the clock time at which they were drawn. The frame loop waits only when the whole
/// ring is still busy. Disposing commits what is still in flight and stops.
/// </summary>
public sealed class CameraInput : ICameraInput
{
    const int RingSize = 3;

    readonly IVideoRecorder recorder;
    readonly IRecordingClock clock;
    readonly Camera[] cameras;
    readonly World world;
    readonly Registration frameEnded;
    readonly Slot[] ring = new Slot[RingSize];
    readonly int bytes;
    long lastSlot = -1;
    int next;
    bool disposed;

    /// <exception cref="RecordingException">No window to draw in, or OpenGL lacks what the read-back needs.</exception>
    public CameraInput(IVideoRecorder recorder, IRecordingClock clock, params Camera[] cameras)
    {
        if (!HostWindow.IsOpen)
        {
            throw new RecordingException("Cameras can only be recorded in a window.", RecordingFault.Unavailable);
        }
        if (cameras.Length == 0 || cameras[0].World is not { } cameraWorld)
        {
            throw new RecordingException("No camera to record.", RecordingFault.Unavailable);
        }
        this.recorder = recorder;
        this.clock = clock;
        this.cameras = [.. cameras.OrderBy(c => c.Depth)];
        world = cameraWorld;
        var s = recorder.Settings;
        bytes = s.FrameBytes;
        for (var i = 0; i < RingSize; i++)
        {
            ring[i] = new Slot(new RenderTexture(s.Width, s.Height, depthBuffer: true, name: "Recording"), GlReadback.CreateBuffer(bytes));
        }
        frameEnded = world.FrameEnded.Register(OnFrameEnded);
    }

    /// <summary>Frames drawn for the recording so far.</summary>
    public long FramesCaptured { get; private set; }

    /// <summary>Time the frame loop has spent in this input (drawing, starting read-backs, committing).</summary>
    public TimeSpan MainThreadTime { get; private set; }

    void OnFrameEnded()
    {
        if (disposed || !HostWindow.IsOpen)
        {
            return;
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            Capture();
        }
        finally
        {
            MainThreadTime += System.Diagnostics.Stopwatch.GetElapsedTime(started);
        }
    }

    void Capture()
    {
        Advance(wait: false);
        var timestamp = clock.Timestamp;
        // The slot's picture is the first one within a quarter slot of its time (so nearer it than any other at
        // display rates of 60 and more), rather than the first that merely rounds to it, up to half a slot early.
        var slotLength = (double)RecordingClock.NanosecondsPerSecond / recorder.Settings.FrameRate;
        if (timestamp < ((lastSlot + 1) * slotLength) - (slotLength / 4) || !AnyCameraOn())
        {
            return;
        }
        var free = ring[next];
        while (free.State != SlotState.Free)
        {
            // The whole ring is in flight: the oldest must land before it is drawn into again.
            Advance(free, wait: true);
        }
        foreach (var camera in cameras)
        {
            FrameRenderer.RenderInto(camera, free.Target);
        }
        (free.State, free.Timestamp, free.DrawnInFrame) = (SlotState.Drawn, timestamp, world.Clock.FrameCount);
        FramesCaptured++;
        next = (next + 1) % RingSize;
        lastSlot = recorder.Settings.SlotOf(timestamp);
    }

    bool AnyCameraOn()
    {
        foreach (var camera in cameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves every slot on as far as it can go, oldest first (the ring is filled in turn).</summary>
    void Advance(bool wait)
    {
        for (var i = 0; i < RingSize; i++)
        {
            var slot = ring[(next + i) % RingSize];
            if (slot.State != SlotState.Free && !Advance(slot, wait) && slot.State == SlotState.Reading)
            {
                // Later slots commit only after this one, to keep the frames in order.
                return;
            }
        }
    }

    /// <summary>Drawn in an earlier frame: start its read-back. Read back: commit it. True when it became free.</summary>
    bool Advance(Slot slot, bool wait)
    {
        if (slot.State == SlotState.Drawn && (wait || slot.DrawnInFrame < world.Clock.FrameCount))
        {
            slot.Fence = GlReadback.StartRead(slot.Target.Target.Id, slot.Buffer, slot.Target.Width, slot.Target.Height);
            slot.State = SlotState.Reading;
        }
        if (slot.State != SlotState.Reading || !GlReadback.IsDone(slot.Fence, wait))
        {
            return false;
        }
        GlReadback.DeleteFence(slot.Fence);
        GlReadback.CommitTo(recorder, slot.Buffer, bytes, slot.Timestamp);
        (slot.Fence, slot.State) = (0, SlotState.Free);
        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        frameEnded.Dispose();
        if (!HostWindow.IsOpen)
        {
            return;
        }
        for (var i = 0; i < RingSize; i++)
        {
            var slot = ring[(next + i) % RingSize];
            while (slot.State != SlotState.Free)
            {
                Advance(slot, wait: true);
            }
            GlReadback.DeleteBuffer(slot.Buffer);
            slot.Target.Release();
        }
    }

    enum SlotState
    {
        Free,
        Drawn,
        Reading,
    }

    sealed class Slot(RenderTexture target, uint buffer)
    {
        public RenderTexture Target { get; } = target;

        public uint Buffer { get; } = buffer;

        public SlotState State { get; set; }

        public nint Fence { get; set; }

        public long Timestamp { get; set; }

        public long DrawnInFrame { get; set; }
    }
}
