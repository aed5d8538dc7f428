using Tintaria.Engine;
using Tintaria.Tracker.Targets;

namespace Tintaria.Tracker;

/// <summary>
/// One loaded target dataset on the image tracker: made empty by <see cref="ObjectTracker.CreateDataSet"/>, then
/// loaded by name. Loading makes one page-target scene object per page, named "New Game Object", carrying a
/// <see cref="TrackableBehaviour"/> and the page picture as preview geometry. Two datasets loaded under the same
/// name share the prepared pages but each has its own page-target objects.
/// </summary>
public sealed class DataSet
{
    public const string NewObjectName = "New Game Object";

    readonly ObjectTracker tracker;
    readonly List<TrackableBehaviour> trackables = [];

    internal DataSet(ObjectTracker tracker) => this.tracker = tracker;

    /// <summary>The dataset's name once loaded.</summary>
    public string? Name { get; private set; }

    public bool IsLoaded => Targets is not null;

    public bool IsDestroyed { get; private set; }

    public bool IsActive => tracker.IsActiveDataSet(this);

    /// <summary>The page targets made by the load whose objects still exist, in dataset order.</summary>
    public IReadOnlyList<TrackableBehaviour> Trackables => trackables.Where(t => t.IsAlive()).ToList();

    /// <summary>Every page target the load made, destroyed ones included (for per-frame walks).</summary>
    internal IReadOnlyList<TrackableBehaviour> TrackableList => trackables;

    internal TargetDataset? Targets { get; private set; }

    /// <summary>Loads the dataset named <paramref name="name"/> from <see cref="TrackerSettings.DatasetRoot"/>.</summary>
    public bool Load(string name) => Load(name, TrackerSettings.DatasetRoot);

    /// <summary>
    /// Loads the dataset named <paramref name="name"/> from its folder under <paramref name="root"/>. False (with
    /// the reason in the log) for an unknown, unsafe or empty name, broken files, or a dataset object that is
    /// already loaded; nothing changes then.
    /// </summary>
    public bool Load(string name, string root)
    {
        if (!CanLoad(name))
        {
            return false;
        }
        var targets = tracker.Acquire(Path.Combine(root, name), () => TargetDatasets.Load(root, name));
        return targets is not null && Take(targets);
    }

    /// <summary>Loads the dataset in <paramref name="folder"/> (a manifest, or just page pictures).</summary>
    public bool LoadFolder(string folder)
    {
        if (!CanLoad(folder))
        {
            return false;
        }
        var targets = tracker.Acquire(folder, () => TargetDatasets.LoadFolder(folder));
        return targets is not null && Take(targets);
    }

    bool CanLoad(string what)
    {
        if (IsDestroyed || IsLoaded)
        {
            Log.Warning($"Dataset '{what}' not loaded: this dataset object is {(IsDestroyed ? "destroyed" : "already loaded with " + Name)}.");
            return false;
        }
        return true;
    }

    bool Take(TargetDataset targets)
    {
        Targets = targets;
        Name = targets.Name;
        foreach (var target in targets.Targets)
        {
            var page = new SceneObject(NewObjectName);
            var trackable = page.AddComponent<TrackableBehaviour>();
            trackable.Bind(target, this);
            PagePreview.Attach(page, target);
            trackables.Add(trackable);
        }
        Log.Info($"Dataset {Name} loaded: {targets.Targets.Count} page target(s).");
        return true;
    }

    /// <summary>The page target of this dataset with that trackable name, or null.</summary>
    public TrackableBehaviour? Find(string trackableName)
    {
        foreach (var t in trackables)
        {
            if (t.TrackableName == trackableName && t.IsAlive())
            {
                return t;
            }
        }
        return null;
    }

    internal void Destroy(bool destroyObjects)
    {
        if (destroyObjects)
        {
            foreach (var t in trackables.Where(t => t.IsAlive()))
            {
                Objects.Destroy(t.SceneObject);
            }
        }
        trackables.Clear();
        Targets = null;
        IsDestroyed = true;
    }
}
