using OpenCvSharp;

namespace Tintaria.Tracker.Sources;

/// <summary>
/// One captured camera image (BGR, 8 bits per channel) with its place in the stream. The image is never written
/// after capture, so the capture worker, the tracker worker and the main thread can share it; it is reference
/// counted and its pixels are released when the last holder disposes it.
/// </summary>
public sealed class CameraFrame : IDisposable
{
    readonly Mat image;
    int references = 1;

    public CameraFrame(Mat image, long index, long captureTimestamp, FrameTruth? truth = null)
    {
        this.image = image;
        Index = index;
        CaptureTimestamp = captureTimestamp;
        Truth = truth;
    }

    /// <summary>The pixels. Do not write to them: other threads may be reading.</summary>
    public Mat Image => Volatile.Read(ref references) > 0 ? image : throw new ObjectDisposedException(nameof(CameraFrame));

    /// <summary>Position in the source's stream, counting from 0.</summary>
    public long Index { get; }

    /// <summary>When the frame was captured, in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
    public long CaptureTimestamp { get; }

    /// <summary>The true page placement, for frames that a virtual camera rendered; null for real cameras.</summary>
    public FrameTruth? Truth { get; }

    public int Width => image.Width;

    public int Height => image.Height;

    /// <summary>Takes one more reference; every holder disposes once.</summary>
    public CameraFrame Retain()
    {
        while (true)
        {
            var seen = Volatile.Read(ref references);
            if (seen <= 0)
            {
                throw new ObjectDisposedException(nameof(CameraFrame));
            }
            if (Interlocked.CompareExchange(ref references, seen + 1, seen) == seen)
            {
                return this;
            }
        }
    }

    public void Dispose()
    {
        if (Interlocked.Decrement(ref references) == 0)
        {
            image.Dispose();
        }
    }
}
