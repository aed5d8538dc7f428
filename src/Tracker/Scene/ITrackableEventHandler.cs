using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker;

/// <summary>Receives a page target's status changes, on the main thread, in the frame whose camera image they describe.</summary>
public interface ITrackableEventHandler
{
    /// <summary>
    /// The status went from <paramref name="previousStatus"/> to <paramref name="newStatus"/>. A handler newly on a
    /// page target is told the current status once (both arguments equal) at the start of the next frame.
    /// </summary>
    void OnTrackableStateChanged(TrackingStatus previousStatus, TrackingStatus newStatus);
}
