namespace Tintaria.Tracker.Tracking;

/// <summary>How well a page target is seen in a frame.</summary>
public enum TrackingStatus
{
    /// <summary>Not found.</summary>
    NoPose,

    /// <summary>Found by detection in this frame, after not being followed.</summary>
    Detected,

    /// <summary>Followed from the previous frame, fully in view.</summary>
    Tracked,

    /// <summary>Followed, but partly out of view.</summary>
    ExtendedTracked,

    /// <summary>Was followed, but the current view is too poor to trust; about to be lost unless it recovers.</summary>
    Limited,
}
