using System.Diagnostics;
using OpenCvSharp;
using Tintaria.Engine;
using Tintaria.Tracker.Geometry;

namespace Tintaria.Tracker.Sources;

/// <summary>
/// The capture worker shared by every source: a background thread that asks the subclass for the next image and
/// puts it into a <see cref="LatestFrameSlot"/> with its index and capture time.
/// </summary>
public abstract class CameraSource : ICameraSource
{
    const int FailuresBeforeGivingUp = 30;

    readonly object gate = new();
    LatestFrameSlot slot = new();
    Thread? worker;
    volatile bool running;
    long nextIndex;
    CameraIntrinsics? intrinsics;

    public abstract string Name { get; }

    public virtual CameraIntrinsics Intrinsics => intrinsics ?? throw new InvalidOperationException($"{Name} is not open yet.");

    public bool IsRunning => running;

    public void Start()
    {
        lock (gate)
        {
            if (running)
            {
                return;
            }
            try
            {
                intrinsics = Open();
            }
            catch (CameraSourceException e)
            {
                Log.Error(e.Message);
                throw;
            }
            catch (Exception e) when (e is OpenCVException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                var error = new CameraSourceException($"Cannot open {Name}: {e.Message}", e);
                Log.Error(error.Message);
                throw error;
            }
            slot = new LatestFrameSlot();
            running = true;
            worker = new Thread(Run) { IsBackground = true, Name = "camera " + Name };
            worker.Start();
            Log.Info($"Camera source {Name} started ({intrinsics.Width}x{intrinsics.Height}).");
        }
    }

    public void Stop()
    {
        Thread? stopping;
        lock (gate)
        {
            if (!running)
            {
                return;
            }
            running = false;
            stopping = worker;
            worker = null;
        }
        if (stopping != Thread.CurrentThread)
        {
            stopping?.Join();
        }
        slot.Close();
        Close();
    }

    public CameraFrame? WaitForFrame(long afterIndex, TimeSpan timeout) => slot.WaitNewer(afterIndex, timeout);

    public CameraFrame? LatestFrame() => slot.Peek();

    public void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }

    /// <summary>Opens the device or file; returns the camera model of its frames. Throws on failure.</summary>
    protected abstract CameraIntrinsics Open();

    /// <summary>
    /// Blocks until the next image is there (or the source's pace says it is time) and returns it, or null when
    /// no image could be read this time.
    /// </summary>
    protected abstract Mat? Capture(long index, out FrameTruth? truth);

    protected abstract void Close();

    void Run()
    {
        var failures = 0;
        while (running)
        {
            Mat? image;
            FrameTruth? truth;
            try
            {
                image = Capture(nextIndex, out truth);
            }
            catch (OpenCVException e)
            {
                Log.Warning($"{Name}: capture failed: {e.Message}");
                image = null;
                truth = null;
            }
            if (image is null || image.Empty())
            {
                image?.Dispose();
                if (++failures >= FailuresBeforeGivingUp)
                {
                    Log.Error($"{Name} delivers no more frames; stopping it.");
                    running = false;
                    slot.Close();
                    return;
                }
                Thread.Sleep(10);
                continue;
            }
            failures = 0;
            slot.Put(new CameraFrame(image, nextIndex++, Stopwatch.GetTimestamp(), truth));
        }
    }

    /// <summary>Sleeps so that frames come at <paramref name="fps"/> from <paramref name="startTimestamp"/> on.</summary>
    protected static void Pace(long startTimestamp, long index, double fps)
    {
        var due = startTimestamp + (long)(index / fps * Stopwatch.Frequency);
        var wait = due - Stopwatch.GetTimestamp();
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
        }
    }
}
