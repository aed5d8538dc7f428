using System.Collections;
using Tintaria.Engine;
using Tintaria.Tracker;

namespace Lumo.Capture;

/// <summary>
/// Loads a book's page dataset once the tracker runs and equips the chosen drawing's page target: the one whose
/// trackable name occurs in the drawing's name gets a trackable event handler, the component that keeps its
/// preview picture off the live view, and the name trackable name + "-DynamicImageTarget". The handler is then
/// handed to the caller, which puts its own page handler beside it.
/// </summary>
public sealed class DynamicDataSetLoader : Behaviour
{
    public const string TargetSuffix = "-DynamicImageTarget";

    public string dataSetName = "";

    public string objectName = "";

    /// <summary>The handler handed to the caller; none until one is found in the scene.</summary>
    public DefaultTrackableEventHandler? trackableBehaviour;

    /// <summary>
    /// Loads <paramref name="dataSet"/> when the tracker starts (at once when it runs already; the registration ends
    /// with this component) and hands the page
    /// target's handler for <paramref name="wanted"/> to <paramref name="callBack"/> when there is one.
    /// </summary>
    public void SetUpImageTarget(string dataSet, string wanted, Action<DefaultTrackableEventHandler> callBack)
    {
        dataSetName = dataSet;
        objectName = wanted;
        // Withdrawn with this component, so a later scene's tracker start never loads this scene's dataset.
        TrackerManager.For(World!).RegisterTrackerStarted(LoadDataSet, this);
        Log.Info("..." + objectName);
        StartRoutine(CreateImageTarget(callBack));
    }

    /// <summary>Forgets the dataset's name, so a later tracker start loads nothing; what was loaded stays.</summary>
    public void RemoveData() => dataSetName = "";

    void LoadDataSet()
    {
        var manager = TrackerManager.For(World!);
        var tracker = manager.ObjectTracker;
        var dataSet = tracker.CreateDataSet();
        if (!dataSet.Load(dataSetName))
        {
            Log.Warning("<color=yellow>Failed to load dataset: '" + dataSetName + "'</color>");
            return;
        }
        tracker.Stop();
        if (!tracker.ActivateDataSet(dataSet))
        {
            Log.Warning("<color=yellow>Failed to Activate DataSet: " + dataSetName + "</color>");
        }
        if (!tracker.Start())
        {
            Log.Warning("Tracker Failed to Start.");
        }
        // The pages' own pictures mark them in an editor; none of them belongs over the live view.
        foreach (var page in dataSet.Trackables)
        {
            page.SceneObject.AddComponent<TurnOffBehaviour>();
        }
        foreach (var trackable in manager.StateManager.GetTrackableBehaviours())
        {
            Log.Info("tb name: " + trackable.TrackableName);
            var page = trackable.SceneObject;
            if (page.Name == DataSet.NewObjectName && objectName.Contains(trackable.TrackableName, StringComparison.Ordinal))
            {
                page.Name = trackable.TrackableName + TargetSuffix;
                page.AddComponent<DefaultTrackableEventHandler>();
                if (page.GetComponent<TurnOffBehaviour>() is null)
                {
                    page.AddComponent<TurnOffBehaviour>();
                }
            }
        }
    }

    IEnumerator CreateImageTarget(Action<DefaultTrackableEventHandler> callBack)
    {
        yield return Wait.Until(() => Objects.FindFirst<DefaultTrackableEventHandler>() is not null);
        var found = Objects.FindFirst<DefaultTrackableEventHandler>();
        trackableBehaviour = found?.SceneObject.GetComponent<DefaultTrackableEventHandler>();
        yield return Wait.Until(() => trackableBehaviour.IsAlive());
        callBack(trackableBehaviour!);
    }
}
