namespace Tintaria.Tracker.Tracking;

/// <summary>Where a frame's processing time went, in seconds; detection is zero on frames that did not run it.</summary>
public sealed record FrameTimings(double Total, double Detection, double Tracking, bool DetectionRan);
