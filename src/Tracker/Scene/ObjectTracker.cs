using Tintaria.Engine;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker;

/// <summary>
/// The image tracker as scenes see it: datasets are created, loaded and activated on it, and it is stopped and
/// started. While started it runs the tracking worker on the AR session's camera; the session hands the
/// results to the page targets once per frame. Main thread only.
/// </summary>
public sealed class ObjectTracker : IDisposable
{
    readonly TrackerManager manager;
    readonly ImageTracker worker;
    readonly List<DataSet> dataSets = [];
    readonly List<DataSet> active = [];
    readonly Dictionary<string, (TargetDataset Targets, int Users)> loaded = new(StringComparer.Ordinal);
    readonly Dictionary<TargetDataset, int> searched = [];

    internal ObjectTracker(TrackerManager manager, TrackerOptions? options)
    {
        this.manager = manager;
        worker = new ImageTracker(options);
    }

    /// <summary>The tracker is looking for the active datasets' pages in the camera's frames.</summary>
    public bool IsActive => worker.IsRunning;

    /// <summary>
    /// Makes an empty dataset. It belongs to <paramref name="owner"/>, or without one to the scene loaded now: when
    /// that goes, the dataset is destroyed with its page-target objects and its pages leave the search, so a later
    /// scene neither finds them nor pays for their memory.
    /// </summary>
    public DataSet CreateDataSet(EngineObject? owner = null)
    {
        var dataSet = new DataSet(this);
        dataSets.Add(dataSet);
        (owner ?? manager.World.Scenes.Active).Own(new Registration(() => DestroyDataSet(dataSet, destroyTrackables: true)));
        return dataSet;
    }

    /// <summary>Every dataset created and not destroyed, in creation order.</summary>
    public IReadOnlyList<DataSet> GetDataSets() => dataSets.ToList();

    internal IReadOnlyList<DataSet> DataSetList => dataSets;

    public IReadOnlyList<DataSet> GetActiveDataSets() => active.ToList();

    public bool IsActiveDataSet(DataSet dataSet) => active.Contains(dataSet);

    /// <summary>Adds a loaded dataset's pages to the search. False for a dataset that is not loaded.</summary>
    public bool ActivateDataSet(DataSet dataSet)
    {
        if (!dataSet.IsLoaded || !dataSets.Contains(dataSet))
        {
            Log.Warning($"Dataset {dataSet.Name ?? "(not loaded)"} cannot be activated: it is not loaded on this tracker.");
            return false;
        }
        if (active.Contains(dataSet))
        {
            return true;
        }
        active.Add(dataSet);
        var targets = dataSet.Targets!;
        // Datasets loaded twice share their pages: the worker searches each page once.
        searched[targets] = searched.GetValueOrDefault(targets) + 1;
        if (searched[targets] == 1)
        {
            worker.Activate(targets);
        }
        return true;
    }

    /// <summary>Takes a dataset's pages out of the search; its page targets are lost. False when it was not active.</summary>
    public bool DeactivateDataSet(DataSet dataSet)
    {
        if (!active.Remove(dataSet))
        {
            return false;
        }
        var targets = dataSet.Targets!;
        if (--searched[targets] == 0)
        {
            searched.Remove(targets);
            worker.Deactivate(targets);
        }
        foreach (var t in dataSet.Trackables)
        {
            t.SetStatus(TrackingStatus.NoPose);
        }
        return true;
    }

    /// <summary>Deactivates and unloads a dataset, with its page-target objects when asked.</summary>
    public bool DestroyDataSet(DataSet dataSet, bool destroyTrackables)
    {
        if (!dataSets.Remove(dataSet))
        {
            return false;
        }
        DeactivateDataSet(dataSet);
        var targets = dataSet.Targets;
        dataSet.Destroy(destroyTrackables);
        if (targets is not null)
        {
            Release(targets);
        }
        return true;
    }

    /// <summary>
    /// Starts looking for pages in the AR session's camera frames. False (logged) when no AR camera is running or
    /// the camera cannot deliver.
    /// </summary>
    public bool Start()
    {
        if (worker.IsRunning)
        {
            return true;
        }
        if (manager.Session is not { IsRunning: true, Source: { } source })
        {
            Log.Warning("The image tracker cannot start: no AR camera is running.");
            return false;
        }
        try
        {
            worker.Start(source);
            return true;
        }
        catch (CameraSourceException e)
        {
            Log.Warning($"The image tracker cannot start: {e.Message}");
            return false;
        }
    }

    /// <summary>Stops looking for pages. Results not yet delivered are dropped and every page target is lost.</summary>
    public void Stop()
    {
        if (!worker.IsRunning)
        {
            return;
        }
        worker.Stop();
        DisposeAll(worker.Drain());
        foreach (var dataSet in active)
        {
            foreach (var t in dataSet.Trackables)
            {
                t.SetStatus(TrackingStatus.NoPose);
            }
        }
    }

    /// <summary>Every result since the last call, oldest first; the caller disposes them.</summary>
    internal IReadOnlyList<TrackingResult> Drain() => worker.IsRunning ? worker.Drain() : [];

    /// <summary>The page target of an active dataset with that name that comes first, or null.</summary>
    internal TrackableBehaviour? FirstActive(string trackableName)
    {
        foreach (var dataSet in active)
        {
            if (dataSet.Find(trackableName) is { } t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Hands a status change to the page targets of every active dataset with that name.</summary>
    internal void Deliver(StatusChange change)
    {
        foreach (var dataSet in active.ToArray())
        {
            dataSet.Find(change.Name)?.SetStatus(change.Current);
        }
    }

    internal TargetDataset? Acquire(string folder, Func<TargetDataset> load)
    {
        var key = Path.GetFullPath(folder);
        if (loaded.TryGetValue(key, out var entry))
        {
            loaded[key] = (entry.Targets, entry.Users + 1);
            return entry.Targets;
        }
        try
        {
            var targets = load();
            loaded[key] = (targets, 1);
            return targets;
        }
        catch (TargetDatasetException e)
        {
            Log.Warning(e.Message);
            return null;
        }
    }

    void Release(TargetDataset targets)
    {
        foreach (var (key, entry) in loaded)
        {
            if (entry.Targets == targets)
            {
                if (entry.Users > 1)
                {
                    loaded[key] = (targets, entry.Users - 1);
                }
                else
                {
                    loaded.Remove(key);
                    DisposeWhileIdle(targets);
                }
                return;
            }
        }
    }

    // The worker may be inside a frame that reads these pages' features: pause it around the release.
    void DisposeWhileIdle(TargetDataset targets)
    {
        var source = worker.IsRunning ? manager.Session?.Source : null;
        if (source is not null)
        {
            worker.Stop();
        }
        targets.Dispose();
        if (source is not null)
        {
            worker.Start(source);
        }
    }

    static void DisposeAll(IReadOnlyList<TrackingResult> results)
    {
        foreach (var r in results)
        {
            r.Dispose();
        }
    }

    /// <summary>Stops the worker and unloads every dataset (their objects stay).</summary>
    public void Dispose()
    {
        Stop();
        worker.Dispose();
        foreach (var dataSet in dataSets.ToList())
        {
            DestroyDataSet(dataSet, destroyTrackables: false);
        }
    }
}
