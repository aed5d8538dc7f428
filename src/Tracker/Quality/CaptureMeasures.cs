namespace Tintaria.Tracker.Quality;

/// <summary>One picture's verdict and the measures behind it (paper level 0-255, blown share, detail kept, motion share).</summary>
public readonly record struct CaptureMeasures(CaptureProblem Problem, double PaperLevel, double BlownShare, double DetailKept, double Motion);
