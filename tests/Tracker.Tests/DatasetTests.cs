/*
 * Checks how TargetDatasets turns a folder into trackable targets, both with a manifest and from
 * bare pictures. The tests read the "book_test" and "plain_pages" folders that PageBook creates,
 * or write a folder of their own beside them under the same root. Refusals are checked through
 * TargetDatasetException and a part of its message, so the wording matched here is part of what
 * the loader must keep. One test overwrites the feature cache of "book_test", then reloads that
 * dataset, which restores the cache files.
 */
using Tintaria.Tracker.Targets;
using Tintaria.Tracker.Tests.Fixtures;

namespace Tintaria.Tracker.Tests;

public sealed class DatasetTests(PageBook book) : IClassFixture<PageBook>
{
    [Fact]
    public void A_dataset_loads_by_name_and_lists_its_trackables()
    {
        using var dataset = TargetDatasets.Load(book.Root, "book_test");
        Assert.Equal("book_test", dataset.Name);
        Assert.Equal(PageBook.Names, dataset.Targets.Select(t => t.Name));
        var apple = dataset.Find("apple")!;
        Assert.Equal(0.21, apple.Page.Width, 6);
        // The height follows from the picture's proportions: 0.21 * 877 / 620 is about 0.297. Both
        // sides are rounded to two decimals, so the check is a loose one.
        Assert.Equal(0.21 * 877 / 620, apple.Page.Height, 2);
        Assert.True(apple.Features.Keypoints.Length > 200);
        // Row i of the descriptors belongs to keypoint i, so the two counts must match.
        Assert.Equal(apple.Features.Keypoints.Length, apple.Features.Descriptors.Rows);
    }

    /// <summary>
    /// The last case would resolve to a folder that exists, so it passes only if the name itself is
    /// refused and not just a path that leads nowhere.
    /// </summary>
    [Theory]
    [InlineData("book_missing")]
    [InlineData("../book_test")]
    [InlineData("")]
    [InlineData("book_test/../book_test")]
    public void An_unknown_or_unsafe_name_fails_with_a_clear_error(string name)
    {
        var error = Assert.Throws<TargetDatasetException>(() => TargetDatasets.Load(book.Root, name));
        Assert.Contains($"'{name}'", error.Message);
        // The same names go through TryLoad, which must report failure as null where Load throws.
        Assert.Null(TargetDatasets.TryLoad(book.Root, name));
    }

    [Fact]
    public void A_plain_folder_of_pictures_takes_trackable_names_from_the_files()
    {
        using var dataset = TargetDatasets.Load(book.Root, "plain_pages");
        Assert.Equal("plain_pages", dataset.Name);
        Assert.Equal(PageBook.Names, dataset.Targets.Select(t => t.Name));
        // Bare pictures carry no printed size, so each target falls back to the default width.
        Assert.All(dataset.Targets, t => Assert.Equal(TargetDatasets.DefaultPrintedWidth, t.Page.Width));
    }

    [Fact]
    public void Features_are_cached_and_a_damaged_cache_is_rebuilt()
    {
        var cache = Path.Combine(book.Root, "book_test", TargetDatasets.CacheFolderName);
        var files = Directory.GetFiles(cache, "*.features");
        // The fixture has already loaded "book_test", which left one cache file per page.
        Assert.Equal(PageBook.Names.Length, files.Length);
        // The expected count comes from the dataset already in memory, which the damage to the
        // files below does not touch.
        var expected = book.Dataset.Find("apple")!.Features.Keypoints.Length;
        foreach (var file in files)
        {
            // Three bytes cannot hold a page's features, so the reload has to notice the damage
            // and compute them again from the picture.
            File.WriteAllBytes(file, [1, 2, 3]);
        }
        using var reloaded = TargetDatasets.Load(book.Root, "book_test");
        Assert.Equal(expected, reloaded.Find("apple")!.Features.Keypoints.Length);
        // A matching keypoint count shows that the features were recomputed; the file sizes show
        // that they were also written back over the damaged files.
        Assert.All(Directory.GetFiles(cache, "*.features"), f => Assert.True(new FileInfo(f).Length > 1000));
    }

    [Fact]
    public void A_manifest_cannot_point_outside_its_folder()
    {
        var folder = Path.Combine(book.Root, "book_escape");
        // The entry leads to a picture that really exists in the neighbouring dataset, so the load
        // must fail because of where the file lies and not because it is missing.
        TargetDatasets.WriteManifest(folder, new DatasetManifest("book_escape", [new DatasetManifest.Entry("x", "../book_test/apple.png", 0.2)]));
        var error = Assert.Throws<TargetDatasetException>(() => TargetDatasets.Load(book.Root, "book_escape"));
        Assert.Contains("outside", error.Message);
    }

    [Fact]
    public void A_page_carries_its_drawing_region_or_the_whole_page()
    {
        var folder = Path.Combine(book.Root, "book_regions");
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(book.Root, "book_test", "apple.png"), Path.Combine(folder, "apple.png"), overwrite: true);
        File.Copy(Path.Combine(book.Root, "book_test", "bus.png"), Path.Combine(folder, "bus.png"), overwrite: true);
        // Region values are fractions of the page. Only apple gets one, so bus shows the default
        // of the whole page.
        TargetDatasets.WriteManifest(folder, new DatasetManifest("book_regions",
        [
            new DatasetManifest.Entry("apple", "apple.png", 0.21, new DatasetManifest.Rect(0.1, 0.25, 0.8, 0.5)),
            new DatasetManifest.Entry("bus", "bus.png", 0.21),
        ]));
        using var dataset = TargetDatasets.Load(book.Root, "book_regions");
        var apple = dataset.Find("apple")!;
        Assert.Equal(new Geometry.PageRegion(0.1, 0.25, 0.8, 0.5), apple.Region);
        // The region is centred on the page: 0.1 + 0.8 / 2 and 0.25 + 0.5 / 2 both give 0.5. Its
        // centre is therefore the page's origin, zero on both axes.
        var (x, z) = apple.Region.CentreOn(apple.Page);
        Assert.Equal(0, x, 9);
        Assert.Equal(0, z, 9);
        Assert.Equal(0.8 * 0.21, apple.Region.SizeOn(apple.Page).Width, 9);
        Assert.Equal(Geometry.PageRegion.Whole, dataset.Find("bus")!.Region);
    }

    /// <summary>
    /// The cases run past the right edge (0.5 + 0.6 = 1.1), start left of the page, and have no
    /// width.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.2, 0.6, 0.5)]
    [InlineData(-0.1, 0.2, 0.5, 0.5)]
    [InlineData(0.1, 0.2, 0, 0.5)]
    public void A_region_off_its_page_is_refused(double x, double y, double width, double height)
    {
        var folder = Path.Combine(book.Root, "book_off_page");
        Directory.CreateDirectory(folder);
        // The cases share one fixture and so one folder, and without overwrite the second case
        // would fail on the copy left by the first.
        File.Copy(Path.Combine(book.Root, "book_test", "apple.png"), Path.Combine(folder, "apple.png"), overwrite: true);
        TargetDatasets.WriteManifest(folder, new DatasetManifest("book_off_page",
            [new DatasetManifest.Entry("apple", "apple.png", 0.21, new DatasetManifest.Rect(x, y, width, height))]));
        var error = Assert.Throws<TargetDatasetException>(() => TargetDatasets.Load(book.Root, "book_off_page"));
        Assert.Contains("does not lie on its page", error.Message);
    }
}
