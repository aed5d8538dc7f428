namespace Tintaria.Tracker.Tracking;

/// <summary>A page target's status changed between two processed frames.</summary>
public sealed record StatusChange(string Name, TrackingStatus Previous, TrackingStatus Current, long FrameIndex)
{
    /// <summary>The page became found (detected, tracked or extended-tracked) from not found.</summary>
    public bool IsFoundEvent => Current.IsFound() && !Previous.IsFound();

    /// <summary>The page became not found (no pose or limited) from found.</summary>
    public bool IsLostEvent => !Current.IsFound() && Previous.IsFound();
}
