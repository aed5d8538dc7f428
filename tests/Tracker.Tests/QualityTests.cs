/*
 * Compares the ratings of three synthetic pages, all drawn in memory: a full drawing must be
 * usable, and a blank one must get no stars.
 */
using OpenCvSharp;
using Tintaria.Tracker.Quality;
using Tintaria.Tracker.Tests.Fixtures;

namespace Tintaria.Tracker.Tests;

public sealed class QualityTests
{
    [Fact]
    public void A_drawn_page_rates_well_and_a_blank_or_nearly_blank_page_does_not()
    {
        using var page = SyntheticPage.Draw(7, "Kite");
        using var blank = SyntheticPage.Blank();
        using var sparse = SyntheticPage.Framed();

        var good = TargetQuality.Rate(page);
        Assert.True(good.Stars >= 3, $"drawn page got {good.Stars} stars");
        Assert.True(good.IsUsable);
        Assert.Equal(0, TargetQuality.Rate(blank).Stars);
        // The sparse page is held only to scoring below the drawn one, not to fixed values.
        var poor = TargetQuality.Rate(sparse);
        Assert.True(poor.Stars < good.Stars);
        Assert.True(poor.Spread < good.Spread);
    }
}
