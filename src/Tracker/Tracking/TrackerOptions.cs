namespace Tintaria.Tracker.Tracking;

/// <summary>Tuning of the tracking engine; the defaults suit a hand-held camera at 30 frames a second.</summary>
public sealed record TrackerOptions
{
    /// <summary>While some page is followed, detection for the others runs on every n-th frame only.</summary>
    public int DetectEvery { get; init; } = 6;

    /// <summary>Frames a followed page may go unconfirmed (blur, a hand) before it is reported Limited.</summary>
    public int GraceFrames { get; init; } = 5;

    /// <summary>Frames a page may stay Limited before it is reported NoPose.</summary>
    public int LimitedFrames { get; init; } = 20;

    /// <summary>Inliers and inlier share a frame-to-frame fit needs to count as tracked.</summary>
    public int MinTrackInliers { get; init; } = 12;

    public double MinTrackInlierShare { get; init; } = 0.4;

    /// <summary>Inliers and inlier share the refinement of a detection needs before a page counts as found.</summary>
    public int MinFoundInliers { get; init; } = 20;

    public double MinFoundInlierShare { get; init; } = 0.5;

    /// <summary>1€ filter on the corners: cut-off at rest (Hz) and its rise per pixel a second.</summary>
    public double SmoothingMinCutoff { get; init; } = 2.0;

    public double SmoothingBeta { get; init; } = 0.5;
}
