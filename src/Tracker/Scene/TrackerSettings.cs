using Tintaria.Tracker.Tracking;

namespace Tintaria.Tracker;

/// <summary>
/// Where the tracker finds its datasets and which camera it films with. The app sets these at start from its
/// command line; scenes that make an <see cref="ARSession"/> without a source of their own use
/// <see cref="Camera"/> and <see cref="PageFile"/>.
/// </summary>
public static class TrackerSettings
{
    static string? datasetRoot;

    /// <summary>
    /// The folder holding one folder per target dataset. Defaults to the built library's "datasets" folder
    /// ("library/datasets", else "library/content/datasets"), looked for in the working folder and then in the
    /// source tree the app was built from.
    /// </summary>
    public static string DatasetRoot
    {
        get => datasetRoot ??= FindDatasetRoot();
        set => datasetRoot = value;
    }

    /// <summary>The camera source: "virtual" (default), "webcam:INDEX", "video:FILE" or "picture:FILE".</summary>
    public static string Camera { get; set; } = "virtual";

    /// <summary>The page picture the virtual camera films; null for the demo page.</summary>
    public static string? PageFile { get; set; }

    /// <summary>Tuning of the tracking worker for trackers made from now on; null for the defaults.</summary>
    public static TrackerOptions? Options { get; set; }

    static string FindDatasetRoot()
    {
        string[] candidates = [Path.Combine("library", "datasets"), Path.Combine("library", "content", "datasets")];
        foreach (var baseFolder in BaseFolders())
        {
            foreach (var candidate in candidates)
            {
                var path = Path.Combine(baseFolder, candidate);
                if (Directory.Exists(path))
                {
                    return path;
                }
            }
        }
        return Path.Combine(Environment.CurrentDirectory, candidates[0]);
    }

    /// <summary>The working folder, then the source tree the app was built from.</summary>
    internal static IEnumerable<string> BaseFolders()
    {
        yield return Environment.CurrentDirectory;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tintaria.sln")))
            {
                yield return dir.FullName;
                yield break;
            }
        }
    }
}
