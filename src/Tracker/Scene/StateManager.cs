using Tintaria.Engine;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker;

/// <summary>What the tracker knows of its page targets.</summary>
public sealed class StateManager
{
    readonly ObjectTracker tracker;

    internal StateManager(ObjectTracker tracker) => this.tracker = tracker;

    /// <summary>Every page target of every loaded dataset (active or not), datasets in creation order, pages in dataset order.</summary>
    public IEnumerable<TrackableBehaviour> GetTrackableBehaviours() =>
        tracker.GetDataSets().SelectMany(d => d.Trackables).ToList();

    /// <summary>The page targets found in the latest frame (detected, tracked or extended-tracked).</summary>
    public IEnumerable<TrackableBehaviour> GetActiveTrackableBehaviours() =>
        GetTrackableBehaviours().Where(t => t.CurrentStatus.IsFound()).ToList();

    /// <summary>Tells handlers that arrived on page targets since the last change their page's current status.</summary>
    internal void TellNewHandlers()
    {
        // Runs every frame: walks the lists in place rather than through copies.
        var dataSets = tracker.DataSetList;
        for (var d = 0; d < dataSets.Count; d++)
        {
            var trackables = dataSets[d].TrackableList;
            for (var i = 0; i < trackables.Count; i++)
            {
                if (trackables[i].IsAlive())
                {
                    trackables[i].TellNewHandlers();
                }
            }
        }
    }
}
