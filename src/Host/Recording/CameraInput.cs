using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host.Recording;

/// <summary>
/// Films cameras for a recorder. In each frame that comes within a quarter slot of the next slot of the
/// recording's frame grid, right after
/// the last listed camera has drawn (so the picture holds the cameras and not the interface drawn over them), its
/// output is copied into a render texture of the recorded size and an asynchronous read-back into one of a small
/// ring of pixel buffers is started; finished read-backs of earlier frames are committed with the clock time at
/// which they were taken. The scene is not drawn a second time, and the frame loop waits only when the whole ring
/// is still busy. Disposing commits what is still in flight and stops.
/// </summary>
public sealed class CameraInput : ICameraInput
{
    const int RingSize = 3;

    readonly IVideoRecorder recorder;
    readonly IRecordingClock clock;
    readonly Camera[] cameras;
    readonly World world;
    readonly RenderTexture target;
    readonly Pending[] ring = new Pending[RingSize];
    readonly int bytes;
    long lastSlot = -1;
    long takenInFrame = -1;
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
        this.cameras = cameras;
        world = cameraWorld;
        var s = recorder.Settings;
        bytes = s.FrameBytes;
        target = new RenderTexture(s.Width, s.Height, depthBuffer: false, name: "Recording");
        for (var i = 0; i < RingSize; i++)
        {
            ring[i] = new Pending(GlReadback.CreateBuffer(bytes));
        }
        Camera.AfterRender += OnCameraDrawn;
        world.FrameEnded += OnFrameEnded;
    }

    /// <summary>Frames taken and read back so far.</summary>
    public long FramesCaptured { get; private set; }

    void OnFrameEnded()
    {
        if (!disposed && HostWindow.IsOpen)
        {
            CommitFinished(wait: false);
        }
    }

    void OnCameraDrawn(Camera camera)
    {
        if (disposed || !HostWindow.IsOpen || camera != LastListedToDraw() || takenInFrame == world.Clock.FrameCount)
        {
            return;
        }
        var timestamp = clock.Timestamp;
        // The slot's picture is the first one within a quarter slot of its time (so nearer it than any other at
        // display rates of 60 and more), rather than the first that merely rounds to it, up to half a slot early.
        var slotLength = (double)RecordingClock.NanosecondsPerSecond / recorder.Settings.FrameRate;
        if (timestamp < ((lastSlot + 1) * slotLength) - (slotLength / 4))
        {
            return;
        }
        var slot = recorder.Settings.SlotOf(timestamp);
        CommitFinished(wait: false);
        var free = ring[next];
        if (free.Fence != 0)
        {
            // The whole ring is in flight: the oldest must land before its buffer is reused.
            Commit(free, wait: true);
        }
        var source = camera.TargetTexture;
        var (from, width, height) = source is null
            ? (0u, Raylib.GetRenderWidth(), Raylib.GetRenderHeight())
            : (source.Target.Id, source.Width, source.Height);
        GlReadback.Copy(from, width, height, target.Target.Id, target.Width, target.Height);
        free.Fence = GlReadback.StartRead(target.Target.Id, free.Buffer, target.Width, target.Height);
        free.Timestamp = timestamp;
        FramesCaptured++;
        next = (next + 1) % RingSize;
        lastSlot = slot;
        takenInFrame = world.Clock.FrameCount;
    }

    /// <summary>The listed camera that draws last (highest depth) among those drawing this frame.</summary>
    Camera? LastListedToDraw()
    {
        Camera? last = null;
        foreach (var c in cameras)
        {
            if (c.IsActiveAndEnabled && (last is null || c.Depth >= last.Depth))
            {
                last = c;
            }
        }
        return last;
    }

    /// <summary>Commits finished read-backs, oldest first.</summary>
    void CommitFinished(bool wait)
    {
        // The ring is filled in turn, so the oldest read-back is the first busy one from the next to fill.
        for (var i = 0; i < RingSize; i++)
        {
            var pending = ring[(next + i) % RingSize];
            if (pending.Fence != 0 && !Commit(pending, wait))
            {
                return;
            }
        }
    }

    bool Commit(Pending pending, bool wait)
    {
        if (!GlReadback.IsDone(pending.Fence, wait))
        {
            return false;
        }
        GlReadback.DeleteFence(pending.Fence);
        pending.Fence = 0;
        GlReadback.CommitTo(recorder, pending.Buffer, bytes, pending.Timestamp);
        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Camera.AfterRender -= OnCameraDrawn;
        world.FrameEnded -= OnFrameEnded;
        if (!HostWindow.IsOpen)
        {
            return;
        }
        CommitFinished(wait: true);
        foreach (var pending in ring)
        {
            GlReadback.DeleteBuffer(pending.Buffer);
        }
        target.Release();
    }

    sealed class Pending(uint buffer)
    {
        public uint Buffer { get; } = buffer;

        public nint Fence { get; set; }

        public long Timestamp { get; set; }
    }
}
