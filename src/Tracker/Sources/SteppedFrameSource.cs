using OpenCvSharp;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Sources;

/// <summary>
/// A camera for processing recorded frames one at a time: it hands the next frame of a video or of a list of
/// pictures to the tracker only when told to (<see cref="Advance"/>), so every frame is tracked and shown exactly
/// once however long each one takes. Frame indices count the frames handed out, from 0.
/// </summary>
/// <param name="next">The next frame (the source owns it), or null at the end.</param>
/// <param name="intrinsics">The camera model of the frames; by default one of the first frame's size and <paramref name="fieldOfView"/>.</param>
public sealed class SteppedFrameSource(Func<Mat?> next, double fieldOfView = CameraIntrinsics.DefaultWebcamFieldOfView, CameraIntrinsics? intrinsics = null)
    : CameraSource
{
    readonly SemaphoreSlim released = new(0);
    readonly object gate = new();
    Mat? last;
    Mat? pending;

    public override string Name => "recorded frames";

    /// <summary>The frames of a video or of pictures, in order.</summary>
    public static SteppedFrameSource From(FrameReader reader, double fieldOfView = CameraIntrinsics.DefaultWebcamFieldOfView) =>
        new(reader.Next, fieldOfView);

    /// <summary>Frames handed out so far; the newest has index <c>Released - 1</c>.</summary>
    public long Released { get; private set; }

    /// <summary>Hands out the next frame; false when there is none left.</summary>
    public bool Advance()
    {
        lock (gate)
        {
            var frame = pending ?? next();
            pending = null;
            if (frame is null)
            {
                return false;
            }
            last?.Dispose();
            last = frame;
        }
        Release();
        return true;
    }

    /// <summary>Hands out the last frame again, as a new frame (a still picture looked at once more).</summary>
    public bool Repeat()
    {
        lock (gate)
        {
            if (last is null)
            {
                return false;
            }
        }
        Release();
        return true;
    }

    void Release()
    {
        Released++;
        released.Release();
    }

    protected override CameraIntrinsics Open()
    {
        lock (gate)
        {
            pending ??= next() ?? throw new CameraSourceException("The recording has no frames.");
            return intrinsics ?? CameraIntrinsics.FromFieldOfView(pending.Width, pending.Height, fieldOfView);
        }
    }

    protected override Mat? Capture(long index, out FrameTruth? truth)
    {
        truth = null;
        while (IsRunning)
        {
            if (released.Wait(50))
            {
                lock (gate)
                {
                    return last?.Clone();
                }
            }
        }
        return null;
    }

    protected override void Close()
    {
        lock (gate)
        {
            last?.Dispose();
            pending?.Dispose();
            last = pending = null;
        }
    }
}
