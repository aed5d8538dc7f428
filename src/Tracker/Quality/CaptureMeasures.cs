namespace Tintaria.Tracker.Quality;

/// <summary>
/// One picture's verdict and the measures behind it: paper level 0-255, blown share, detail kept, motion share, and
/// the share of the region where the print's lines have faded (0 when the print is not known).
/// </summary>
public readonly record struct CaptureMeasures(CaptureProblem Problem, double PaperLevel, double BlownShare, double DetailKept, double Motion, double FadedShare = 0)
{
    /// <summary>The verdict on a picture the region does not lie wholly in.</summary>
    public static CaptureMeasures OutOfView { get; } = new(CaptureProblem.OutOfView, 0, 0, 0, 0);
}
