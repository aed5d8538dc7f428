/*
 * Checks what the library builder writes to disk, using the builds made once by the BuiltLibrary
 * fixture. Some tests compare whole builds with each other or with the manifest; others open
 * single pages, sidecars, videos, PDFs and the localisation table and compare them with what the
 * manifest says. The tests only read the files, because they all share the same folders. The pixel
 * tests rest on the helpers at the end, where Distance defines how far apart two colours are.
 */
using System.Text;
using SkiaSharp;
using Tintaria.Tools.Library.Art;
using Tintaria.Tools.Library.Build;

namespace Tintaria.Tools.Tests;

public sealed class BuildTests(BuiltLibrary library) : IClassFixture<BuiltLibrary>
{
    /// <summary>
    /// Paths are relative and in ordinal order, so lists from two folders can be compared directly
    /// whatever order the file system returns.
    /// </summary>
    static IEnumerable<string> FilesUnder(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal);

    [Fact]
    public void TwoBuildsGiveIdenticalFiles()
    {
        var first = FilesUnder(library.FirstFolder).ToList();
        Assert.Equal(first, FilesUnder(library.SecondFolder));
        // Videos and PDFs must be among the files, or the comparison below would pass without
        // covering these formats.
        Assert.Contains(first, f => f.EndsWith(".mp4", StringComparison.Ordinal));
        Assert.Contains(first, f => f.EndsWith(".pdf", StringComparison.Ordinal));
        foreach (var file in first)
        {
            Assert.True(File.ReadAllBytes(Path.Combine(library.FirstFolder, file)).AsSpan()
                .SequenceEqual(File.ReadAllBytes(Path.Combine(library.SecondFolder, file))), $"{file} differs between builds");
        }
    }

    [Fact]
    public void ABuildOverAnIdenticalLibraryRewritesNothing()
    {
        // Rebuild ran over the first folder, so each file counted as written by the first build
        // must now be counted as unchanged.
        Assert.Equal(0, library.Rebuild.Written);
        Assert.Equal(library.First.Written, library.Rebuild.Unchanged);
    }

    [Fact]
    public void TheManifestListsEveryFileWithItsHash()
    {
        var listed = library.Manifest.Files.Select(f => f.Path).ToHashSet();
        // Manifest paths use forward slashes on every platform. The manifest itself is taken out,
        // since it does not list itself. Set equality then catches both unlisted files and entries
        // without a file.
        var onDisk = FilesUnder(library.FirstFolder).Select(f => f.Replace('\\', '/')).Where(f => f != LibraryLayout.Manifest).ToHashSet();
        Assert.Equal(onDisk, listed);
        var sample = library.Manifest.Files.First(f => f.Path.EndsWith(".wav", StringComparison.Ordinal));
        // The hash is stored as lower-case hex; the comparison is case-sensitive.
        Assert.Equal(sample.Sha256, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(library.File(sample.Path)))));
        var read = LibraryManifest.Read(library.File(LibraryLayout.Manifest));
        Assert.Equal(library.Manifest.Books.Select(b => b.Name), read.Books.Select(b => b.Name));
    }

    [Fact]
    public void PagesOfABookShareTheRegionButNotTheirBorderOrTitle()
    {
        var animals = library.Manifest.Books.Single(b => b.Name == "Animals");
        using var cat = SKBitmap.Decode(library.File(animals.Drawings.Single(d => d.Name == "Cat").PagePng));
        using var lion = SKBitmap.Decode(library.File(animals.Drawings.Single(d => d.Name == "Lion").PagePng));
        Assert.Equal((PageGeometry.WidthPx, PageGeometry.HeightPx), (cat.Width, cat.Height));
        var region = animals.RegionPixels;
        Assert.Equal(PageGeometry.Region(1), SKRectI.Create((int)region.X, (int)region.Y, (int)region.Width, (int)region.Height));
        // The region's width in metres is its pixel width times the page's metres per pixel,
        // checked to nine decimals.
        Assert.Equal(region.Width * PageGeometry.WidthMetres / PageGeometry.WidthPx, animals.RegionMetres.Width, 9);

        // The three areas are a strip along the top, a strip down the left side and the title box,
        // all outside the shared region. The title needs a smaller share, as much of its box is
        // blank on both pages.
        Assert.True(DifferingShare(cat, lion, new SKRectI(0, 0, PageGeometry.WidthPx, 116)) > 0.05, "the top borders look alike");
        Assert.True(DifferingShare(cat, lion, new SKRectI(0, 0, 116, PageGeometry.HeightPx)) > 0.05, "the side borders look alike");
        Assert.True(DifferingShare(cat, lion, new SKRectI(300, 150, 940, 300)) > 0.02, "the titles look alike");
    }

    [Fact]
    public void SamplePointsOfTheBlankPageLieOnWhitePaper()
    {
        foreach (var drawing in library.Manifest.Books.SelectMany(b => b.Drawings.Select(d => (Book: b, Drawing: d))))
        {
            using var page = SKBitmap.Decode(library.File(drawing.Drawing.PagePng));
            var region = drawing.Book.RegionPixels;
            // Points with less than 4 pixels of clearance are skipped, as an outline may touch
            // them. The check after the loop makes sure that no colour-bearing region escapes this
            // way.
            foreach (var r in drawing.Drawing.Regions.Where(r => r.ClearancePx >= 4))
            {
                // SampleU and SampleV are fractions of the region: 0.5 in a region 800 wide that
                // starts at 100 gives pixel 500.
                var pixel = page.GetPixel((int)(region.X + r.SampleU * region.Width), (int)(region.Y + r.SampleV * region.Height));
                Assert.True(pixel.Red > 240 && pixel.Green > 240 && pixel.Blue > 240, $"{drawing.Drawing.Name}/{r.Name} samples ink");
            }
            Assert.All(drawing.Drawing.Regions.Where(r => r.ColourBearing), r => Assert.True(r.ClearancePx >= 4, $"{drawing.Drawing.Name}/{r.Name} is too thin to read"));
        }
    }

    [Fact]
    public void ColouredSidecarsMatchThePixelsAtTheirSamplePoints()
    {
        var cat = library.Manifest.Books.SelectMany(b => b.Drawings).First(d => d.Name == "Cat");
        // The order of the four copies matters, since the end of this test picks the first and the
        // third by index.
        Assert.Equal(4, cat.Coloured.Count);
        Assert.Contains(cat.Coloured, c => c.Style == nameof(ColouringStyle.FeltTip));
        foreach (var entry in cat.Coloured)
        {
            var sidecar = System.Text.Json.JsonSerializer.Deserialize<ColouredSidecar>(File.ReadAllBytes(library.File(entry.Sidecar)), LibraryManifest.Json)!;
            using var image = SKBitmap.Decode(library.File(entry.Image));
            var region = sidecar.RegionPixels;
            // The threshold is 8 here against 4 for the blank page, because a median over a disc
            // is read and not a single pixel.
            foreach (var r in sidecar.Regions.Where(r => r.ClearancePx >= 8))
            {
                var centre = new SKPoint((float)(region.X + r.U * region.Width), (float)(region.Y + r.V * region.Height));
                var onPage = Median(image, centre, r.SampleRadiusPx);
                // The sidecar's colour is what the page shows, so it must match closely. The
                // pigment is what was applied, and the drawn texture may shift it much further,
                // hence the wider tolerances below.
                Assert.True(Distance(onPage, Parse(r.Colour)) <= 6, $"{entry.Image} {r.Name}: page {onPage}, sidecar {r.Colour}");
                // No pigment means the region was left uncoloured and must still look like paper.
                if (r.Pigment is null)
                {
                    Assert.True(onPage.Red > 235 && onPage.Green > 235 && onPage.Blue > 235, $"{entry.Image} {r.Name} should be white");
                }
                else
                {
                    // Felt tip must stay nearer to its pigment than the other styles.
                    var tolerance = entry.Style == nameof(ColouringStyle.FeltTip) ? 40 : 70;
                    Assert.True(Distance(onPage, Parse(r.Pigment)) <= tolerance, $"{entry.Image} {r.Name}: page {onPage}, pigment {r.Pigment}");
                }
            }
        }
        // The first copy is wholly uncoloured: none of its regions has a pigment.
        var blank = System.Text.Json.JsonSerializer.Deserialize<ColouredSidecar>(File.ReadAllBytes(library.File(cat.Coloured[0].Sidecar)), LibraryManifest.Json)!;
        Assert.All(blank.Regions, r => Assert.Null(r.Pigment));
        var childsChoice = System.Text.Json.JsonSerializer.Deserialize<ColouredSidecar>(File.ReadAllBytes(library.File(cat.Coloured[2].Sidecar)), LibraryManifest.Json)!;
        // The third copy must mix coloured and uncoloured regions, so both branches above are
        // exercised.
        Assert.Contains(childsChoice.Regions, r => r.Pigment is null);
        Assert.Contains(childsChoice.Regions, r => r.Pigment is not null);
    }

    [Fact]
    public void VideoAddressesCarryTheFileNameAsTheirEighthPiece()
    {
        foreach (var drawing in library.Manifest.Books.SelectMany(b => b.Drawings))
        {
            Assert.NotNull(drawing.Video);
            var url = LibraryAddresses.Url("http://127.0.0.1:8080", drawing.Video!);
            Assert.True(LibraryAddresses.IsValidVideoUrl(url, drawing.Name), url);
            // Splitting at slashes gives the scheme, an empty piece and the host first, so index 7
            // is the fifth segment of the path. Any change to the folder depth moves the file name
            // and breaks this.
            Assert.Equal(drawing.Name + "_Video.mp4", url.Split('/')[7]);
            var bytes = File.ReadAllBytes(library.File(drawing.Video!));
            // An MP4 file opens with a box whose 4-byte length comes before its type, so "ftyp"
            // sits at offset 4.
            Assert.Equal("ftyp", Encoding.ASCII.GetString(bytes, 4, 4));
            // The package path ends in the drawing's name in lower case, while the video keeps the
            // name's own case.
            Assert.Equal(drawing.Name.ToLowerInvariant(), drawing.Package.Split('/')[^1]);
        }
    }

    [Fact]
    public void BookPdfsHoldEveryPageOfTheBookAndDrawingPdfsOne()
    {
        foreach (var book in library.Manifest.Books)
        {
            // Latin-1 turns each byte into one char, so a partly binary file can be searched as
            // text without decoding errors.
            var pdf = File.ReadAllText(library.File(book.Pdf), Encoding.Latin1);
            Assert.StartsWith("%PDF-", pdf);
            // Counts page objects only; the pattern does not match the page tree's "/Type /Pages".
            var count = System.Text.RegularExpressions.Regex.Matches(pdf, @"/Type /Page\b(?!s)").Count;
            // Both counts exceed the three drawing names the build is limited to, so leaving
            // drawings out of a build must not shorten the book PDFs.
            Assert.Equal(book.Name switch { "Animals" => 7, _ => 5 }, count);
        }
        var page = File.ReadAllText(library.File(library.Manifest.Books[0].Drawings[0].PagePdf), Encoding.Latin1);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(page, @"/Type /Page\b(?!s)"));
    }

    [Fact]
    public void TheLocalisationTableHasBothLanguagesForEveryBuiltKey()
    {
        var lines = File.ReadAllText(library.File(LibraryLayout.Localisation)).Split('\n');
        Assert.Equal("\"key\",\"en\",\"gj\"", lines[0]);
        foreach (var drawing in library.Manifest.Books.SelectMany(b => b.Drawings))
        {
            // This looks for a whole line, with the key bare and both labels in quotes, so a
            // carriage return or an extra column would fail it.
            Assert.Contains($"{drawing.LocalisationKey},\"{drawing.Label.En}\",\"{drawing.Label.Gu}\"", lines);
        }
    }

    /// <summary>
    /// The share of pixels in the area, from 0 to 1, whose colours are more than 60 apart. Right
    /// and bottom edges are exclusive, and the area must not be empty because its size is the
    /// divisor.
    /// </summary>
    static double DifferingShare(SKBitmap a, SKBitmap b, SKRectI area)
    {
        var differing = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                if (Distance(a.GetPixel(x, y), b.GetPixel(x, y)) > 60) differing++;
            }
        }
        return differing / (double)(area.Width * area.Height);
    }

    static SKColor Median(SKBitmap image, SKPoint centre, float radius) => PixelStatistics.Median(image, centre.X, centre.Y, radius);

    static SKColor Parse(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// The largest difference in any one channel, from 0 to 255, with alpha ignored: white against
    /// (250, 240, 255) gives 15.
    /// </summary>
    static int Distance(SKColor a, SKColor b) => Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
}
