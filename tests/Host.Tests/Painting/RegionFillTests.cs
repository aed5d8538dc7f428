using Tintaria.Host.Painting;

namespace Tintaria.Host.Tests.Painting;

public sealed class RegionFillTests
{
    static readonly uint Red = PaintLayer.Pack(230, 40, 40);

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 3)]
    public void A_fill_stays_in_its_box_up_to_the_lines_even_through_a_small_gap(int gap, int thickness)
    {
        var art = PageFixture.TwoBoxes(gap, thickness);
        var layer = new PaintLayer(art.Width, art.Height);
        var painted = new RegionFill(art).Fill(layer, 50, 50, Red);

        Assert.True(painted > 0);
        // Inside the left box, right up to its lines (no white seam along the inner edge of the line).
        Assert.Equal(Red, PageFixture.At(layer, 50, 50));
        Assert.Equal(Red, PageFixture.At(layer, 20 + thickness, 50));
        Assert.Equal(Red, PageFixture.At(layer, 50, 20 + thickness));
        // The ink itself stays unpainted, the right box and the page outside stay white.
        Assert.Equal(PaintLayer.Paper, PageFixture.At(layer, 20, 50));
        Assert.Equal(PaintLayer.Paper, PageFixture.At(layer, 140, 50));
        Assert.Equal(PaintLayer.Paper, PageFixture.At(layer, 5, 5));
        var inner = (100 - thickness - 20 - thickness) * (100 - 20 - 2 * thickness);
        // At a gap the colour may reach a few pixels into the gap's mouth, never into the next box.
        Assert.InRange(painted, inner, inner + gap * (thickness + 2 * LineArt.DefaultGapRadius));
    }

    [Fact]
    public void A_gap_wider_than_the_closed_ones_lets_the_fill_through_and_the_outside_stays_white()
    {
        var art = PageFixture.TwoBoxes(gap: 12);
        var layer = new PaintLayer(art.Width, art.Height);
        new RegionFill(art).Fill(layer, 50, 50, Red);

        Assert.Equal(Red, PageFixture.At(layer, 140, 50));
        Assert.Equal(PaintLayer.Paper, PageFixture.At(layer, 5, 5));
    }

    [Theory]
    [InlineData(21, 50)]   // on the ink
    [InlineData(-1, 50)]   // off the page
    [InlineData(50, 500)]
    public void A_press_on_a_line_or_off_the_page_paints_nothing(int x, int y)
    {
        var art = PageFixture.TwoBoxes(gap: 0);
        var layer = new PaintLayer(art.Width, art.Height);

        Assert.Equal(0, new RegionFill(art).Fill(layer, x, y, Red));
        Assert.All(layer.Pixels, p => Assert.Equal(PaintLayer.Paper, p));
    }

    [Fact]
    public void A_press_in_the_band_beside_a_line_fills_the_region_it_lies_in()
    {
        var art = PageFixture.TwoBoxes(gap: 0);
        var layer = new PaintLayer(art.Width, art.Height);
        // One pixel inside the left box's left line: in the barrier's band, not on ink.
        new RegionFill(art).Fill(layer, 23, 50, Red);

        Assert.Equal(Red, PageFixture.At(layer, 50, 50));
        Assert.Equal(PaintLayer.Paper, PageFixture.At(layer, 140, 50));
    }

    [Fact]
    public void The_fill_can_be_repeated_over_its_own_colour_and_with_a_new_one()
    {
        var art = PageFixture.TwoBoxes(gap: 2);
        var layer = new PaintLayer(art.Width, art.Height);
        var fill = new RegionFill(art);
        var first = fill.Fill(layer, 50, 50, Red);
        var blue = PaintLayer.Pack(40, 90, 230);

        Assert.Equal(first, fill.Fill(layer, 60, 40, blue));
        Assert.Equal(first, PageFixture.Count(layer, blue));
        Assert.Equal(0, PageFixture.Count(layer, Red));
    }
}
