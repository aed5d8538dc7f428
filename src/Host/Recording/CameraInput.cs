using System.Diagnostics;
using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host.Recording;

/// <summary>
/// Films cameras for a recorder without stalling the frame loop. In each frame that begins within a quarter slot
/// of the next slot of the recording's frame grid, an asynchronous read-back copies the picture of the listed
/// cameras into one of a small ring of pixel buffers; a later frame lends the mapped pixels to a thread of its
/// own that commits them to the recorder, stamped with the clock time of the frame they show (when it began).
/// The picture is read from where the frame's own camera pass drew it, just after the last listed camera, when
/// nothing else is in it there: the listed cameras draw on the screen at the recorded size and no other camera
/// drew there since they cleared it, or the one listed camera clears its own target texture. Otherwise the listed
/// cameras, in depth order, draw again into a render texture of the recorded size at the end of the frame. The
/// frame loop waits only when the whole ring is still busy. Disposing commits what is still in flight.
/// </summary>
public sealed class CameraInput : ICameraInput
{
    const int RingSize = 3;

    readonly IVideoRecorder recorder;
    readonly IRecordingClock clock;
    readonly Camera[] cameras;
    readonly World world;
    readonly Registration cameraRendered;
    readonly Registration frameEnded;
    readonly Slot[] ring = new Slot[RingSize];
    readonly FrameHandOver handOver;
    readonly int bytes;
    RenderTexture? redrawTarget;
    long lastSlot = -1;
    int next;
    bool disposed;

    // What the frame's camera pass has left on the screen so far, and how many listed cameras have drawn.
    long passFrame = -1;
    ScreenHolds screen;
    int listedDrawn;
    bool filmedThisFrame;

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
            ring[i] = new Slot(GlReadback.CreateBuffer(bytes));
        }
        handOver = new FrameHandOver(recorder);
        cameraRendered = Camera.AfterRender.Register(OnCameraRendered);
        frameEnded = world.FrameEnded.Register(OnFrameEnded);
    }

    /// <summary>Frames filmed for the recording so far.</summary>
    public long FramesFilmed { get; private set; }

    /// <summary>Of those, the frames the listed cameras had to draw again for (their picture was not on its own).</summary>
    public long FramesRedrawn { get; private set; }

    /// <summary>Time the frame loop has spent in this input, all told.</summary>
    public TimeSpan MainThreadTime => ReadTime + RedrawTime + CommitTime;

    /// <summary>Of that, starting read-backs (on a software renderer, the copy itself, after waiting for the drawing).</summary>
    public TimeSpan ReadTime { get; private set; }

    /// <summary>Of that, drawing the listed cameras again.</summary>
    public TimeSpan RedrawTime { get; private set; }

    /// <summary>Of that, waiting for read-backs and lending their pixels to the thread that hands them to the recorder.</summary>
    public TimeSpan CommitTime { get; private set; }

    void OnCameraRendered(Camera camera)
    {
        if (disposed || camera.World != world)
        {
            return;
        }
        if (passFrame != world.Clock.FrameCount)
        {
            (passFrame, screen, listedDrawn, filmedThisFrame) = (world.Clock.FrameCount, ScreenHolds.Nothing, 0, false);
        }
        var listed = Array.IndexOf(cameras, camera) >= 0;
        if (camera.TargetTexture is null)
        {
            screen = !listed ? ScreenHolds.Other
                : camera.ClearMode == CameraClearMode.Color || screen == ScreenHolds.Nothing ? ScreenHolds.Listed
                : screen;
        }
        if (!listed || ++listedDrawn < ListedToDraw() || !Due())
        {
            return;
        }
        var s = recorder.Settings;
        if (camera.TargetTexture is { } target)
        {
            if (cameras.Length == 1 && camera.ClearMode == CameraClearMode.Color && target.IsCreated && (target.Width, target.Height) == (s.Width, s.Height))
            {
                Capture(target.Target.Id);
            }
        }
        else if (screen == ScreenHolds.Listed && (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) == (s.Width, s.Height))
        {
            Capture(0);
        }
    }

    int ListedToDraw()
    {
        var count = 0;
        foreach (var camera in cameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Whether this frame's picture is wanted: the first frame within a quarter slot of the next slot's time.</summary>
    bool Due()
    {
        // Nearer the slot's time than any other frame at display rates of 60 and more, rather than the first that
        // merely rounds to it, up to half a slot early.
        var slotLength = (double)RecordingClock.NanosecondsPerSecond / recorder.Settings.FrameRate;
        return !filmedThisFrame && clock.FrameTimestamp >= ((lastSlot + 1) * slotLength) - (slotLength / 4);
    }

    void OnFrameEnded()
    {
        if (disposed || !HostWindow.IsOpen)
        {
            return;
        }
        var started = Stopwatch.GetTimestamp();
        Advance(wait: false);
        CommitTime += Stopwatch.GetElapsedTime(started);
        if (passFrame != world.Clock.FrameCount)
        {
            filmedThisFrame = false;
        }
        if (!Due() || ListedToDraw() == 0)
        {
            return;
        }
        // The camera pass could not give the picture on its own: the listed cameras draw it again.
        started = Stopwatch.GetTimestamp();
        var s = recorder.Settings;
        redrawTarget ??= new RenderTexture(s.Width, s.Height, depthBuffer: true, name: "Recording");
        // As on the screen, which starts each frame black, cameras that clear only depth draw over black.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(redrawTarget.Target.Id);
        Rlgl.Viewport(0, 0, s.Width, s.Height);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
        foreach (var camera in cameras)
        {
            FrameRenderer.RenderInto(camera, redrawTarget);
        }
        FramesRedrawn++;
        RedrawTime += Stopwatch.GetElapsedTime(started);
        Capture(redrawTarget.Target.Id);
    }

    /// <summary>Starts reading the picture in a frame buffer (0: the screen) into the next slot of the ring.</summary>
    void Capture(uint framebuffer)
    {
        var slot = FreeSlot();
        var started = Stopwatch.GetTimestamp();
        // Drawing queued in raylib's batch must reach the frame buffer first.
        Rlgl.DrawRenderBatchActive();
        var s = recorder.Settings;
        slot.Fence = GlReadback.StartRead(framebuffer, slot.Buffer, s.Width, s.Height);
        (slot.State, slot.Timestamp) = (SlotState.Reading, clock.FrameTimestamp);
        filmedThisFrame = true;
        FramesFilmed++;
        next = (next + 1) % RingSize;
        lastSlot = s.SlotOf(slot.Timestamp);
        ReadTime += Stopwatch.GetElapsedTime(started);
    }

    /// <summary>The next slot of the ring, once free: when the whole ring is in flight, the oldest must land first.</summary>
    Slot FreeSlot()
    {
        var slot = ring[next];
        var started = Stopwatch.GetTimestamp();
        while (slot.State != SlotState.Free)
        {
            Advance(wait: true);
        }
        CommitTime += Stopwatch.GetElapsedTime(started);
        return slot;
    }

    /// <summary>Moves the slots on as far as they go, oldest first (the ring is filled in turn), keeping the frames
    /// in order; with <paramref name="wait"/>, the oldest is waited for.</summary>
    unsafe void Advance(bool wait)
    {
        for (var i = 0; i < RingSize; i++)
        {
            var slot = ring[(next + i) % RingSize];
            if (slot.State == SlotState.Free)
            {
                continue;
            }
            if (slot.State == SlotState.Reading && GlReadback.IsDone(slot.Fence, wait))
            {
                GlReadback.DeleteFence(slot.Fence);
                slot.Fence = 0;
                var pixels = GlReadback.Map(slot.Buffer, bytes);
                if (pixels is null)
                {
                    slot.State = SlotState.Free;
                    continue;
                }
                slot.Frame.Pixels = pixels;
                (slot.Frame.Length, slot.Frame.Timestamp) = (bytes, slot.Timestamp);
                handOver.Post(slot.Frame);
                slot.State = SlotState.Lent;
            }
            if (slot.State == SlotState.Reading)
            {
                // Later slots are handed over only after this one, to keep the frames in order.
                return;
            }
            if (slot.State == SlotState.Lent)
            {
                var spin = new SpinWait();
                while (wait && !slot.Frame.Returned)
                {
                    spin.SpinOnce();
                }
                if (slot.Frame.Returned)
                {
                    GlReadback.Unmap(slot.Buffer);
                    slot.State = SlotState.Free;
                }
            }
            wait = false;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        cameraRendered.Dispose();
        frameEnded.Dispose();
        if (!HostWindow.IsOpen)
        {
            return;
        }
        while (Array.Exists(ring, slot => slot.State != SlotState.Free))
        {
            Advance(wait: true);
        }
        handOver.Dispose();
        foreach (var slot in ring)
        {
            GlReadback.DeleteBuffer(slot.Buffer);
        }
        redrawTarget?.Release();
    }

    enum ScreenHolds
    {
        /// <summary>Only the frame's own clearing.</summary>
        Nothing,

        /// <summary>What the listed cameras drew, and nothing else.</summary>
        Listed,

        /// <summary>Something another camera drew.</summary>
        Other,
    }

    enum SlotState
    {
        Free,
        Reading,
        Lent,
    }

    sealed class Slot(uint buffer)
    {
        public uint Buffer { get; } = buffer;

        public SlotState State { get; set; }

        public nint Fence { get; set; }

        public long Timestamp { get; set; }

        /// <summary>The mapped pixels while they are lent to the hand-over.</summary>
        public LentFrame Frame { get; } = new();
    }
}
