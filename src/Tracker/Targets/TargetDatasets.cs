using System.Text.Json;
using Tintaria.Engine;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tracker.Targets;

/// <summary>
/// Loads target datasets. A dataset is a folder holding either a <see cref="DatasetManifest"/> ("dataset.json")
/// with its pictures, or just page pictures (PNG/JPEG; trackable names are the file names without extension,
/// printed width A4). Prepared features are cached in the folder's "cache" subfolder.
/// </summary>
public static class TargetDatasets
{
    public const string CacheFolderName = "cache";
    public const double DefaultPrintedWidth = 0.21;

    static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>
    /// Loads the dataset named <paramref name="name"/> from its folder under <paramref name="root"/>.
    /// Throws <see cref="TargetDatasetException"/> for an unknown or unsafe name and for broken files.
    /// </summary>
    public static TargetDataset Load(string root, string name)
    {
        if (!IsSafeName(name))
        {
            throw new TargetDatasetException($"'{name}' is not a valid dataset name.");
        }
        var folder = Path.Combine(root, name);
        if (!Directory.Exists(folder))
        {
            throw new TargetDatasetException($"No target dataset named '{name}' in '{root}'.");
        }
        return LoadFolder(folder, name);
    }

    /// <summary><see cref="Load"/> that logs the reason as a warning and returns null on failure.</summary>
    public static TargetDataset? TryLoad(string root, string name)
    {
        try
        {
            return Load(root, name);
        }
        catch (TargetDatasetException e)
        {
            Log.Warning(e.Message);
            return null;
        }
    }

    /// <summary>Loads a dataset folder; its name comes from the manifest, else from <paramref name="fallbackName"/> or the folder name.</summary>
    /// <param name="look">Prepare every page in this look rather than its own (benchmarks compare looks).</param>
    public static TargetDataset LoadFolder(string folder, string? fallbackName = null, PageLook? look = null)
    {
        if (!Directory.Exists(folder))
        {
            throw new TargetDatasetException($"Dataset folder '{folder}' does not exist.");
        }
        var manifestPath = Path.Combine(folder, DatasetManifest.FileName);
        var (name, entries) = File.Exists(manifestPath)
            ? ReadManifest(manifestPath, folder)
            : (fallbackName ?? Path.GetFileName(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar)), ScanPictures(folder));
        if (entries.Count == 0)
        {
            throw new TargetDatasetException($"Dataset '{name}' in '{folder}' has no page targets.");
        }
        var cache = Path.Combine(folder, CacheFolderName);
        var targets = new List<PageTarget>();
        try
        {
            foreach (var (trackable, picture, width, region) in entries)
            {
                TargetFeatures features;
                try
                {
                    features = FeatureCache.Load(picture, cache, look);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    throw new TargetDatasetException($"Dataset '{name}': cannot prepare page '{trackable}' from '{picture}': {e.Message}", e);
                }
                var page = PageGeometry.FromPicture(width, features.Width, features.Height);
                targets.Add(new PageTarget(trackable, picture, page, features, region));
            }
        }
        catch
        {
            targets.ForEach(t => t.Dispose());
            throw;
        }
        return new TargetDataset(name, targets);
    }

    static (string Name, List<(string, string, double, PageRegion?)> Entries) ReadManifest(string path, string folder)
    {
        DatasetManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize(File.ReadAllText(path), DatasetJson.Default.DatasetManifest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new TargetDatasetException($"Cannot read '{path}': {e.Message}", e);
        }
        var name = string.IsNullOrWhiteSpace(manifest?.Name) ? Path.GetFileName(folder) : manifest.Name;
        var entries = new List<(string, string, double, PageRegion?)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in manifest?.Targets ?? [])
        {
            if (entry.Name is null || entry.Picture is null)
            {
                throw new TargetDatasetException($"'{path}': every target needs a \"name\" and a \"picture\".");
            }
            if (!seen.Add(entry.Name))
            {
                throw new TargetDatasetException($"'{path}': the trackable name '{entry.Name}' appears twice.");
            }
            var picture = Path.GetFullPath(Path.Combine(folder, entry.Picture));
            var inside = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            // Pictures must live in the dataset folder: a manifest cannot point the loader elsewhere on disk.
            if (!picture.StartsWith(inside, StringComparison.Ordinal))
            {
                throw new TargetDatasetException($"'{path}': picture '{entry.Picture}' lies outside the dataset folder.");
            }
            var width = entry.Width ?? DefaultPrintedWidth;
            if (!(width > 0) || !double.IsFinite(width))
            {
                throw new TargetDatasetException($"'{path}': target '{entry.Name}' needs a positive width.");
            }
            PageRegion? region = null;
            if (entry.Region is { } r)
            {
                region = new PageRegion(r.X, r.Y, r.Width, r.Height);
                if (!region.IsValid)
                {
                    throw new TargetDatasetException($"'{path}': the region of target '{entry.Name}' does not lie on its page.");
                }
            }
            entries.Add((entry.Name, picture, width, region));
        }
        return (name, entries);
    }

    static List<(string, string, double, PageRegion?)> ScanPictures(string folder) =>
        Directory.EnumerateFiles(folder)
            .Where(f => PictureExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileNameWithoutExtension(f), f, DefaultPrintedWidth, (PageRegion?)null))
            .ToList();

    /// <summary>A dataset name is a single folder name: no separators, no "..", nothing hidden.</summary>
    static bool IsSafeName(string name) =>
        name.Length > 0 && name.Length <= 128 && !name.StartsWith('.') &&
        name.All(c => char.IsLetterOrDigit(c) || c is '_' or '-' or '.' or ' ');

    /// <summary>Writes a manifest (used by the content tools and tests).</summary>
    public static void WriteManifest(string folder, DatasetManifest manifest)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, DatasetManifest.FileName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(manifest, DatasetJson.Default.DatasetManifest));
        File.Move(temp, path, overwrite: true);
    }
}
