namespace Tintaria.Tracker.Tracking;

public static class TrackingStatusExtensions
{
    /// <summary>The statuses that count as "found" for trackable event handlers.</summary>
    public static bool IsFound(this TrackingStatus status) =>
        status is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.ExtendedTracked;
}
