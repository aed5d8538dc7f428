using Tintaria.Engine;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker;

/// <summary>
/// A page target in the scene: the scene object that a loaded dataset made for one of its pages. Its status
/// follows the tracker; every <see cref="ITrackableEventHandler"/> component on its object (and any handler
/// registered by hand) hears of each change. Its object's origin is the page's centre, the page lying in the
/// object's x-z plane with its printed top edge towards -z, one unit per unit of printed width.
/// </summary>
public sealed class TrackableBehaviour : Behaviour
{
    readonly List<ITrackableEventHandler> handlers = [];
    readonly List<ITrackableEventHandler> told = [];

    public string TrackableName { get; private set; } = "";

    public TrackingStatus CurrentStatus { get; private set; } = TrackingStatus.NoPose;

    /// <summary>The printed page's size and placement in the object's space.</summary>
    public PageGeometry Page { get; private set; } = PageGeometry.A4;

    /// <summary>Where the printed drawing lies on the page (the whole page when the dataset names no region).</summary>
    public PageRegion Region => Target?.Region ?? PageRegion.Whole;

    /// <summary>The dataset that made this page target.</summary>
    public DataSet? DataSet { get; private set; }

    public PageTarget? Target { get; private set; }

    internal void Bind(PageTarget target, DataSet dataSet)
    {
        Target = target;
        TrackableName = target.Name;
        Page = target.Page;
        DataSet = dataSet;
    }

    /// <summary>Adds a handler that is not a component of this object (components are found by themselves).</summary>
    public void RegisterTrackableEventHandler(ITrackableEventHandler handler)
    {
        if (!handlers.Contains(handler))
        {
            handlers.Add(handler);
        }
    }

    public bool UnregisterTrackableEventHandler(ITrackableEventHandler handler)
    {
        told.Remove(handler);
        return handlers.Remove(handler);
    }

    /// <summary>Moves to <paramref name="status"/>, telling every handler when it differs from the current one.</summary>
    internal void SetStatus(TrackingStatus status)
    {
        var previous = CurrentStatus;
        if (previous == status)
        {
            TellNewHandlers();
            return;
        }
        CurrentStatus = status;
        Collect();
        told.Clear();
        foreach (var handler in handlers.ToArray())
        {
            told.Add(handler);
            Tell(handler, previous, status);
        }
    }

    /// <summary>Tells handlers that arrived since the last change the current status (cheap when there are none).</summary>
    internal void TellNewHandlers()
    {
        if (IsDestroyed)
        {
            return;
        }
        Collect();
        if (told.Count == handlers.Count)
        {
            return;
        }
        foreach (var handler in handlers.ToArray())
        {
            if (!told.Contains(handler))
            {
                told.Add(handler);
                Tell(handler, CurrentStatus, CurrentStatus);
            }
        }
    }

    // Picks up handler components added to this object and forgets destroyed ones, without allocating.
    void Collect()
    {
        for (var i = handlers.Count - 1; i >= 0; i--)
        {
            if (handlers[i] is Component { IsDestroyed: true })
            {
                told.Remove(handlers[i]);
                handlers.RemoveAt(i);
            }
        }
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ITrackableEventHandler handler && !components[i].IsDestroyed && !handlers.Contains(handler))
            {
                handlers.Add(handler);
            }
        }
    }

    void Tell(ITrackableEventHandler handler, TrackingStatus previous, TrackingStatus current)
    {
        if (handler is Component { IsDestroyed: true })
        {
            return;
        }
        try
        {
            handler.OnTrackableStateChanged(previous, current);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Trackable event handler {handler.GetType().Name} on {Name}");
        }
    }
}
