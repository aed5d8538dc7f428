namespace Tintaria.Tracker.Tracking;

/// <summary>Tuning of the tracking engine; the defaults suit a hand-held camera at 30 frames a second.</summary>
public sealed record TrackerOptions
{
    /// <summary>While some page is followed, detection for the others runs on every n-th frame only.</summary>
    public int DetectEvery { get; init; } = 6;

    /// <summary>
    /// Frames a followed page may go unconfirmed and still be carried along its motion. With
    /// <see cref="HonestStatuses"/> only a page leaving the picture is, as extended tracking; otherwise it is Limited at once.
    /// </summary>
    public int GraceFrames { get; init; } = 2;

    /// <summary>
    /// A page not confirmed in the current frame is reported tracked only while it leaves the picture, and a
    /// fit that jumps counts only when it passes the found check. Off gives the older behaviour, which coasted any
    /// unconfirmed page as tracked (benchmarks compare the two).
    /// </summary>
    public bool HonestStatuses { get; init; } = true;

    /// <summary>A point that several pages hold at the same place (a book's shared border and ribbon) counts for each of them in detection, and the pages' own detail decides.</summary>
    public bool SharedLayouts { get; init; } = true;

    /// <summary>
    /// Detection keeps a match whose rival elsewhere on the page is nearly as near (a drawing repeats its motifs),
    /// and leaves the robust fit and the found check to weed out the wrong ones; off, Lowe's stricter ratio test.
    /// </summary>
    public bool RepeatedMotifs { get; init; } = true;

    /// <summary>
    /// Detection also places a page by those of its nearest-neighbour matches that agree on where it lies, for the
    /// blurred frames whose right matches mostly fail the ratio test; off, only ratio-tested matches count.
    /// </summary>
    public bool ClusteredMatches { get; init; } = true;

    /// <summary>
    /// A frame in which no page is found while the picture moves fast is looked at again with its motion streak
    /// measured and taken out (see <see cref="Vision.SmearEstimate"/>): a page swept into view shows its lines again.
    /// </summary>
    public bool UnsmearFrames { get; init; } = true;

    /// <summary>Frames too bright or too dark are brought to a usable contrast before grey pages are detected in them.</summary>
    public bool NormaliseExposure { get; init; } = true;

    /// <summary>Frames after a page went Limited during which it may be picked up again from its last outline (passing the found check) rather than only by detection.</summary>
    public int RecoverFrames { get; init; } = 10;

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
