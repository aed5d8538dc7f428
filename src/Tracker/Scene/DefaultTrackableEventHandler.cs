using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;
using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker;

/// <summary>
/// The trackable event handler: put on a page target's object, it calls <see cref="OnTrackingFound"/> when the
/// page's new status is detected, tracked or extended-tracked and <see cref="OnTrackingLost"/> for any other.
/// Its own steps show and hide every renderer, collider and canvas below the page target, so content placed
/// on the page appears only while the page is seen. Derived handlers replace both and call these first.
/// </summary>
public class DefaultTrackableEventHandler : Behaviour, ITrackableEventHandler
{
    /// <summary>The page target on this object, or null when the handler sits elsewhere.</summary>
    public TrackableBehaviour? Trackable => GetComponent<TrackableBehaviour>();

    public void OnTrackableStateChanged(TrackingStatus previousStatus, TrackingStatus newStatus)
    {
        if (newStatus.IsFound())
        {
            OnTrackingFound();
        }
        else
        {
            OnTrackingLost();
        }
    }

    protected virtual void OnTrackingFound() => ShowContent(true);

    protected virtual void OnTrackingLost() => ShowContent(false);

    void ShowContent(bool visible)
    {
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.Enabled = visible;
        }
        foreach (var collider in GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.Enabled = visible;
        }
        foreach (var canvas in GetComponentsInChildren<Canvas>(includeInactive: true))
        {
            canvas.Enabled = visible;
        }
    }
}
