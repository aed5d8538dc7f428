namespace Tintaria.Tracker;

/// <summary>What the tracker demo films and shows.</summary>
public sealed record TrackerDemoOptions
{
    /// <summary>The camera, in <see cref="CameraSourceFactory"/>'s forms.</summary>
    public string Camera { get; init; } = "virtual";

    /// <summary>The page to film and track; null for a library page or the drawn demo page.</summary>
    public string? PageFile { get; init; }

    /// <summary>Start with the debug overlay on (F1 toggles it).</summary>
    public bool Overlay { get; init; } = true;

    public int CameraWidth { get; init; } = 1280;

    public int CameraHeight { get; init; } = 720;

    /// <summary>Where the demo keeps its one-page dataset (features are prepared once and cached there).</summary>
    public string DatasetFolder { get; init; } = Path.Combine(Path.GetTempPath(), "tintaria-demo", "datasets");
}
