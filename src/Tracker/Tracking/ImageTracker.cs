using Tintaria.Engine;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Targets;

namespace Tintaria.Tracker.Tracking;

/// <summary>
/// Runs tracking off the main thread: a worker takes the newest frame of the camera source (skipping any it had
/// no time for), processes it and queues the result. The engine calls <see cref="Drain"/> once per frame on its
/// main thread and gets every result (with its status changes) since the last call, oldest first. If the
/// engine stops draining, only the newest <see cref="MaxQueued"/> results are kept.
/// </summary>
public sealed class ImageTracker : IDisposable
{
    public const int MaxQueued = 8;

    readonly Func<IReadOnlyList<PageTarget>, CameraIntrinsics, IFrameProcessor> makeProcessor;
    readonly Queue<TrackingResult> results = new();
    readonly object gate = new();
    readonly List<TargetDataset> active = [];
    ICameraSource? source;
    Thread? worker;
    volatile bool running;
    volatile bool targetsChanged = true;

    /// <summary>A tracker that runs the <see cref="TrackingEngine"/>.</summary>
    public ImageTracker(TrackerOptions? options = null)
        : this((targets, intrinsics) => new TrackingEngine(targets, intrinsics, options))
    {
    }

    /// <summary>A tracker with another frame processor (benchmarks run a baseline through the same machinery).</summary>
    public ImageTracker(Func<IReadOnlyList<PageTarget>, CameraIntrinsics, IFrameProcessor> makeProcessor) => this.makeProcessor = makeProcessor;

    public bool IsRunning => running;

    /// <summary>The datasets whose pages are being looked for.</summary>
    public IReadOnlyList<TargetDataset> ActiveDatasets
    {
        get
        {
            lock (gate)
            {
                return active.ToList();
            }
        }
    }

    /// <summary>Adds a dataset's pages to the search; false if it was already active.</summary>
    public bool Activate(TargetDataset dataset)
    {
        lock (gate)
        {
            if (active.Contains(dataset))
            {
                return false;
            }
            active.Add(dataset);
            targetsChanged = true;
            return true;
        }
    }

    public bool Deactivate(TargetDataset dataset)
    {
        lock (gate)
        {
            var removed = active.Remove(dataset);
            targetsChanged |= removed;
            return removed;
        }
    }

    /// <summary>Starts tracking frames of <paramref name="camera"/>, starting the camera if needed. Throws <see cref="CameraSourceException"/>.</summary>
    public void Start(ICameraSource camera)
    {
        if (running)
        {
            throw new InvalidOperationException("The tracker is already running.");
        }
        // OpenCV's thread pool splits each call over every core and then spins idle between calls, which cost
        // several cores for a tracker whose own work is a fraction of one: the calls on frames this size are quick
        // enough on the calling thread.
        OpenCvSharp.Cv2.SetNumThreads(1);
        if (!camera.IsRunning)
        {
            camera.Start();
        }
        source = camera;
        running = true;
        targetsChanged = true;
        worker = new Thread(Run) { IsBackground = true, Name = "tracker" };
        worker.Start();
    }

    /// <summary>Stops the worker (the camera keeps running; stop it separately).</summary>
    public void Stop()
    {
        running = false;
        worker?.Join();
        worker = null;
    }

    /// <summary>Every result since the last call, oldest first. Call on the main thread; dispose each result.</summary>
    public IReadOnlyList<TrackingResult> Drain()
    {
        lock (results)
        {
            var all = results.ToList();
            results.Clear();
            return all;
        }
    }

    void Run()
    {
        IFrameProcessor? processor = null;
        long last = -1;
        var failed = false;
        try
        {
            while (running)
            {
                if (targetsChanged)
                {
                    List<PageTarget> targets;
                    lock (gate)
                    {
                        targets = active.SelectMany(d => d.Targets).ToList();
                        targetsChanged = false;
                    }
                    processor?.Dispose();
                    processor = makeProcessor(targets, source!.Intrinsics);
                }
                using var frame = source!.WaitForFrame(last, TimeSpan.FromMilliseconds(100));
                if (frame is null)
                {
                    continue;
                }
                last = frame.Index;
                TrackingResult result;
                try
                {
                    result = processor!.Process(frame);
                }
                catch (OpenCvSharp.OpenCVException e)
                {
                    if (!failed)
                    {
                        Log.Error($"Tracker: processing frame {frame.Index} failed: {e.Message}");
                        failed = true;
                    }
                    continue;
                }
                result.Attach(frame.Retain());
                Enqueue(result);
            }
        }
        finally
        {
            processor?.Dispose();
        }
    }

    void Enqueue(TrackingResult result)
    {
        TrackingResult? dropped = null;
        lock (results)
        {
            results.Enqueue(result);
            if (results.Count > MaxQueued)
            {
                dropped = results.Dequeue();
                results.Peek().TakeChangesOf(dropped);
            }
        }
        dropped?.Dispose();
    }

    public void Dispose()
    {
        Stop();
        foreach (var r in Drain())
        {
            r.Dispose();
        }
    }
}
