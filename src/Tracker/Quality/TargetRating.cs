namespace Tintaria.Tracker.Quality;

/// <summary>How well a page picture can be recognised and followed.</summary>
/// <param name="Stars">0 (unusable) to 5 (excellent).</param>
/// <param name="FeatureCount">Distinct ORB features found on the picture.</param>
/// <param name="Spread">Share of an 8x8 grid over the page whose cells hold at least two features (0 to 1).</param>
/// <param name="Uniqueness">Share of features whose descriptor differs clearly from every other (0 to 1); repeated patterns score low.</param>
/// <param name="TrackPoints">Corner points available for frame-to-frame tracking.</param>
public sealed record TargetRating(int Stars, int FeatureCount, double Spread, double Uniqueness, int TrackPoints)
{
    /// <summary>Pages below this are too poor to be recognised reliably.</summary>
    public const int MinimumUsableStars = 2;

    public bool IsUsable => Stars >= MinimumUsableStars;
}
