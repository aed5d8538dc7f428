using Tintaria.Engine;
using Tintaria.Tracker;

namespace Lumo.Capture;

/// <summary>Loads a book's page dataset into the tracker and makes it the one tracked.</summary>
public static class CaptureTargets
{
    /// <summary>
    /// Loads <paramref name="datasetName"/> (from <paramref name="root"/>, else the tracker's dataset folder), activates
    /// it and keeps every page target's own preview picture off the live view; null when it cannot be loaded.
    /// </summary>
    public static DataSet? Activate(ObjectTracker tracker, string datasetName, string? root = null)
    {
        var dataSet = tracker.CreateDataSet();
        if (!(root is null ? dataSet.Load(datasetName) : dataSet.Load(datasetName, root)))
        {
            return null;
        }
        tracker.Stop();
        tracker.ActivateDataSet(dataSet);
        tracker.Start();
        foreach (var trackable in dataSet.Trackables)
        {
            trackable.SceneObject.AddComponent<TurnOffBehaviour>();
        }
        return dataSet;
    }
}
