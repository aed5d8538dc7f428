using OpenCvSharp;
using Tintaria.Tools.Library.Build;
using Tintaria.Tracker.Quality;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Vision;

namespace Tintaria.Tools.Library.Packaging;

/// <summary>
/// The target datasets the app loads by name: "book_" + the lower-cased book name for every book (the demo book
/// too), and <see cref="ColouringDataset"/> with one page of every drawing for the colouring scene. Each is a folder
/// with the page pictures, "dataset.json" naming each page after its drawing (the trackable name the scan scene
/// matches against model_name) with its book's drawing region and the tracker's prepared features. Every page is rated first: a page the tracker
/// could not recognise reliably fails the build, naming it.
/// </summary>
public static class DatasetBuilder
{
    public const string ColouringDataset = "colouring";

    /// <summary>Writes every dataset under <paramref name="root"/>; <paramref name="pagePath"/> gives a page picture's file.</summary>
    public static IReadOnlyList<string> Build(LibraryManifest manifest, Func<string, string> pagePath, string root)
    {
        var datasets = manifest.Books
            .Select(book => (Name: book.DatasetName, Pages: book.Drawings.Select(d => (d.Name, d.PagePng, Region(manifest.Page, book))).ToList()))
            .ToList();
        var firstPages = manifest.Books.Where(b => !b.Demo)
            .SelectMany(b => b.Drawings.Select(d => (d.Name, d.PagePng, Region: Region(manifest.Page, b))))
            .GroupBy(d => d.Name, StringComparer.Ordinal).Select(g => (g.Key, g.First().PagePng, g.First().Region)).ToList();
        datasets.Add((ColouringDataset, firstPages));

        RateAll(datasets.SelectMany(d => d.Pages).Select(p => p.PagePng).Distinct(StringComparer.Ordinal).ToList(), pagePath);

        datasets.AsParallel().ForAll(dataset => Write(dataset.Name, dataset.Pages, pagePath, root));
        return datasets.Select(d => d.Name).ToList();
    }

    /// <summary>
    /// Rates every page as the tracker will match it (line art by its ink, so a child's colouring cannot
    /// change the rating); throws naming each page below <see cref="TargetRating.MinimumUsableStars"/>.
    /// </summary>
    public static IReadOnlyDictionary<string, TargetRating> RateAll(IReadOnlyCollection<string> pages, Func<string, string> pagePath)
    {
        var ratings = pages.AsParallel().Select(page => (page, Rate(pagePath(page)))).ToDictionary(p => p.page, p => p.Item2, StringComparer.Ordinal);
        var poor = ratings.Where(r => !r.Value.IsUsable).OrderBy(r => r.Key, StringComparer.Ordinal).ToList();
        if (poor.Count > 0)
        {
            throw new ToolFailedException("pages too poor for the tracker to recognise: " +
                string.Join("; ", poor.Select(p => $"{p.Key} rated {p.Value.Stars} stars (needs {TargetRating.MinimumUsableStars}; {p.Value.FeatureCount} features, spread {p.Value.Spread:0.00})")));
        }
        return ratings;
    }

    static TargetRating Rate(string picture)
    {
        using var mat = Cv2.ImRead(picture, ImreadModes.Color);
        if (mat.Empty())
        {
            throw new ToolFailedException($"the page {picture} cannot be read");
        }
        return TargetQuality.Rate(mat);
    }

    /// <summary>The book's drawing region in shares of the page, as the dataset carries it.</summary>
    static DatasetManifest.Rect Region(PageInfo page, BookManifest book) =>
        new(book.RegionPixels.X / page.WidthPx, book.RegionPixels.Y / page.HeightPx,
            book.RegionPixels.Width / page.WidthPx, book.RegionPixels.Height / page.HeightPx);

    static void Write(string name, List<(string Drawing, string PagePng, DatasetManifest.Rect Region)> pages, Func<string, string> pagePath, string root)
    {
        var folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        var entries = new List<DatasetManifest.Entry>();
        foreach (var (drawing, page, region) in pages)
        {
            var file = drawing + ".png";
            var target = Path.Combine(folder, file);
            CopyIfChanged(pagePath(page), target);
            entries.Add(new DatasetManifest.Entry(drawing, file, TargetDatasets.DefaultPrintedWidth, region));
        }
        TargetDatasets.WriteManifest(folder, new DatasetManifest(name, entries));
        var cache = Path.Combine(folder, TargetDatasets.CacheFolderName);
        foreach (var entry in entries)
        {
            FeatureCache.Load(Path.Combine(folder, entry.Picture!), cache).Dispose();
        }
    }

    static void CopyIfChanged(string from, string to)
    {
        var bytes = File.ReadAllBytes(from);
        if (File.Exists(to) && File.ReadAllBytes(to).AsSpan().SequenceEqual(bytes))
        {
            return;
        }
        var temporary = to + "." + Environment.ProcessId + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, to, overwrite: true);
    }
}
