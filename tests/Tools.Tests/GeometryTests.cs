/*
 * Checks geometry and address rules against small inputs whose answers can be worked out by hand:
 * the page region fitted to an aspect, the paths a shape expands to, the sample point of each
 * region, and the library's URL rules. The tests share no state and need neither a window nor a
 * built library, so they can run in any order.
 */
using SkiaSharp;
using Tintaria.Tools.Library.Art;
using Tintaria.Tools.Library.Build;
using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Tests;

public sealed class GeometryTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(4f / 3)]
    [InlineData(0.75f)]
    [InlineData(2.4f / 1.7f)]
    public void TheRegionKeepsItsProportionsInsideTheBox(float aspect)
    {
        var region = PageGeometry.Region(aspect);
        Assert.True(PageGeometry.RegionBox.Contains(region));
        // Compared to two decimals, which leaves room for sides rounded to whole pixels.
        Assert.Equal(aspect, region.Width / (float)region.Height, 2);
        // One side must fill the box; otherwise a tiny region of the right proportions would pass.
        Assert.True(region.Width == PageGeometry.RegionBox.Width || region.Height == PageGeometry.RegionBox.Height);
    }

    [Fact]
    public void MirrorAndRepeatMakeCopies()
    {
        var mirrored = ShapeGeometry.Paths(new ShapeDefinition { Circle = [30, 50, 10], Mirror = 50 });
        Assert.Equal(2, mirrored.Count);
        // The original stays at index 0; its copy lands at 2 * 50 - 30 = 70.
        Assert.Equal(70, mirrored[1].Bounds.MidX, 3);
        var row = ShapeGeometry.Paths(new ShapeDefinition { Rect = [0, 0, 4, 4], Repeat = new RepeatDefinition { Count = 3, Step = [10, 0] } });
        // Count includes the original: centre 2, then 2 + 10 and 2 + 20.
        Assert.Equal([2f, 12f, 22f], row.Select(p => p.Bounds.MidX));
        var turned = ShapeGeometry.Paths(new ShapeDefinition { Circle = [50, 10, 2], Repeat = new RepeatDefinition { Count = 2, Around = [50, 50], From = 0, To = 90 } });
        // The two copies sit at 0 and 90 degrees, both ends included. The circle starts 40 above
        // the centre (50, 50), so a quarter turn puts it 40 to the right, at (90, 50).
        Assert.Equal(90, turned[1].Bounds.MidX, 2);
        Assert.Equal(50, turned[1].Bounds.MidY, 2);
    }

    [Fact]
    public void AnOutlineMustSetExactlyOneShape()
    {
        Assert.Throws<DefinitionException>(() => ShapeGeometry.Check(new ShapeDefinition { Circle = [1, 1, 1], Ellipse = [1, 1, 1, 1] }, "x"));
        Assert.Throws<DefinitionException>(() => ShapeGeometry.Check(new ShapeDefinition(), "x"));
        Assert.Throws<DefinitionException>(() => ShapeGeometry.Check(new ShapeDefinition { Path = "not a path" }, "x"));
    }

    [Fact]
    public void TheSampleOfARegionAvoidsTheRegionsAboveItAndTheDetails()
    {
        var art = new DrawingArt(new DrawingDefinition
        {
            Name = "Test", Label = new LocalisedLabel { En = "Test", Gu = "ટેસ્ટ" }, LocalisationKey = "k", Grid = [100, 100],
            Parts =
            [
                new PartDefinition { Name = "back", Rect = [10, 10, 80, 80], Colour = "#ff0000" },
                new PartDefinition { Name = "front", Rect = [10, 10, 40, 80], Colour = "#00ff00" },
            ],
            Details = [new DetailDefinition { Path = "M50 70 L90 70" }],
        });
        // One grid unit is 10 pixels. The front part hides x 10 to 50 of the back and the detail
        // line cuts it at y 70, leaving 40 by 60 units, so the clearance can reach about 20 units,
        // or 200 pixels.
        var samples = RegionSampler.Samples(art, new SKSizeI(1000, 1000), 7);
        var back = samples[0];
        Assert.InRange(back.U, 0.5f, 0.9f);
        Assert.InRange(back.V, 0.1f, 0.7f);
        Assert.InRange(back.ClearancePx, 150, 205);
        Assert.InRange(samples[1].U, 0.1f, 0.5f);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/base")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("not a url")]
    public void AddressesNeedABareServerRoot(string root) =>
        Assert.Throws<ArgumentException>(() => LibraryAddresses.Url(root, "videos/a/b/h264/b_Video.mp4"));

    /// <summary>
    /// Splitting the first address on slashes gives "http:", an empty piece, "h", "videos", "A",
    /// "Cat", "h264" and "Cat_Video.mp4", the eighth. Without h264 there are only seven, and the
    /// match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("http://h/videos/A/Cat/h264/Cat_Video.mp4", "Cat", true)]
    [InlineData("http://h/videos/A/Cat/Cat_Video.mp4", "Cat", false)]
    [InlineData("http://h/videos/A/Cat/h264/cat_Video.mp4", "Cat", false)]
    [InlineData(null, "Cat", false)]
    public void TheVideoRuleLooksAtTheEighthPiece(string? url, string name, bool valid) =>
        Assert.Equal(valid, LibraryAddresses.IsValidVideoUrl(url, name));
}
