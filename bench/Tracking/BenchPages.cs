using OpenCvSharp;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tests.Fixtures;
using Tintaria.Tracker.Vision;

namespace Tintaria.Bench.Tracking;

/// <summary>
/// The pages the tracking bench films: a book of the sample library as the content tools built it (its blank
/// printed pages, the dataset the app loads), or synthetic pages when the library has not been built. The
/// dataset is copied to a scratch folder so the bench's caches stay out of the library, and loaded twice: as the
/// tracker prepares it, and with every page prepared as a grey picture (the tracker before it read line art by
/// its ink). Filmed pages are coloured in afresh from each sequence's seed.
/// </summary>
sealed class BenchPages : IDisposable
{
    const string LibraryDataset = "library/datasets/book_animals";
    static readonly string[] Titles = ["Apple", "Bus", "Castle"];

    BenchPages(string source, string folder)
    {
        Source = source;
        Dataset = TargetDatasets.LoadFolder(folder, "bench_pages");
        GreyDataset = TargetDatasets.LoadFolder(folder, "bench_pages", PageLook.Picture);
    }

    /// <summary>Where the pages come from, for the report.</summary>
    public string Source { get; }

    public TargetDataset Dataset { get; }

    public TargetDataset GreyDataset { get; }

    public static BenchPages Prepare()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tintaria-bench", "pages");
        Directory.CreateDirectory(folder);
        if (Directory.Exists(LibraryDataset))
        {
            foreach (var file in Directory.EnumerateFiles(LibraryDataset))
            {
                CopyIfChanged(file, Path.Combine(folder, Path.GetFileName(file)));
            }
            return new BenchPages($"pages of {LibraryDataset}", folder);
        }
        for (var i = 0; i < Titles.Length; i++)
        {
            var file = Path.Combine(folder, Titles[i].ToLowerInvariant() + ".png");
            if (!File.Exists(file))
            {
                using var page = SyntheticPage.Draw(31 + i * 17, Titles[i]);
                Cv2.ImWrite(file, page);
            }
        }
        return new BenchPages("synthetic pages (build the library with `make content` to film its pages)", folder);
    }

    /// <summary>Page <paramref name="index"/> as a child coloured it, the colouring drawn from <paramref name="seed"/>.</summary>
    public Mat Coloured(int index, int seed)
    {
        using var page = Cv2.ImRead(Dataset.Targets[index].PicturePath, ImreadModes.Color);
        return ChildColouring.Paint(page, seed);
    }

    static void CopyIfChanged(string from, string to)
    {
        if (!File.Exists(to) || !File.ReadAllBytes(to).AsSpan().SequenceEqual(File.ReadAllBytes(from)))
        {
            File.Copy(from, to, overwrite: true);
        }
    }

    public void Dispose()
    {
        Dataset.Dispose();
        GreyDataset.Dispose();
    }
}
