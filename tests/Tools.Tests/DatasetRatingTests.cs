/*
 * Checks how the dataset builder rates target pages, using synthetic pages written as PNG files to
 * a temporary folder. Each test passes file names and a function that resolves them, then examines
 * either the returned ratings or the failure.
 */
using OpenCvSharp;
using Tintaria.Tools.Library;
using Tintaria.Tools.Library.Packaging;
using Tintaria.Tracker.Quality;
using Tintaria.Tracker.Sources.Virtual;
using Tintaria.Tracker.Tests.Fixtures;

namespace Tintaria.Tools.Tests;

public sealed class DatasetRatingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets its own folder, created in the
    /// constructor and deleted in Dispose.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tintaria-rating-" + Guid.NewGuid().ToString("N"));

    public DatasetRatingTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Returns the bare name, not the path, because RateAll takes names as its keys and finds the
    /// files through the function passed with them.
    /// </summary>
    string Write(string name, Mat picture)
    {
        var file = Path.Combine(folder, name);
        Cv2.ImWrite(file, picture);
        return name;
    }

    [Fact]
    public void Every_page_is_rated_and_a_coloured_in_copy_rates_as_the_print_does()
    {
        using var page = SyntheticPage.Draw(3, "Owl");
        using var coloured = ChildColouring.Paint(page, 8);
        var pages = new[] { Write("owl.png", page), Write("owl-coloured.png", coloured) };

        var ratings = DatasetBuilder.RateAll(pages, p => Path.Combine(folder, p));

        Assert.Equal(pages.Order(), ratings.Keys.Order());
        Assert.All(ratings.Values, r => Assert.True(r.Stars >= TargetRating.MinimumUsableStars, $"{r.Stars} stars"));
        // Colouring in may move the rating by one star at most either way.
        Assert.InRange(ratings["owl-coloured.png"].Stars, ratings["owl.png"].Stars - 1, ratings["owl.png"].Stars + 1);
    }

    [Fact]
    public void The_build_fails_naming_each_page_below_two_stars()
    {
        using var page = SyntheticPage.Draw(4, "Fox");
        using var blank = SyntheticPage.Blank();
        using var framed = SyntheticPage.Framed();
        var pages = new[] { Write("fox.png", page), Write("blank.png", blank), Write("framed.png", framed) };

        // Two of the three pages are unusable and the message must name both, so RateAll has to
        // rate on past the first bad page before it throws.
        var failure = Assert.Throws<ToolFailedException>(() => DatasetBuilder.RateAll(pages, p => Path.Combine(folder, p)));

        // The blank page must rate exactly 0; for the framed one only its presence in the message
        // is fixed.
        Assert.Contains("blank.png rated 0 stars", failure.Message);
        Assert.Contains("framed.png rated", failure.Message);
        Assert.DoesNotContain("fox.png", failure.Message);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
