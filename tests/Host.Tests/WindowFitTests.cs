/*
 * Checks the size a window gets on a given screen.
 */
namespace Tintaria.Host.Tests;

public sealed class WindowFitTests
{
    /// <summary>
    /// 540×1170 on 1366×768 scales by 768/1170 to 354×768, and 99999×100 on 1920×1080 rounds 1.92
    /// up to 2. A 0×0 screen leaves the size alone.
    /// </summary>
    [Theory]
    [InlineData(540, 1170, 1920, 1400, 540, 1170)]
    [InlineData(1920, 1400, 1920, 1400, 1920, 1400)]
    [InlineData(99999, 99999, 1920, 1400, 1400, 1400)]
    [InlineData(540, 1170, 1366, 768, 354, 768)]
    [InlineData(4000, 1000, 1920, 1080, 1920, 480)]
    [InlineData(99999, 100, 1920, 1080, 1920, 2)]
    [InlineData(800, 600, 0, 0, 800, 600)]
    public void A_window_larger_than_the_screen_is_scaled_down_to_fit_keeping_its_shape(int width, int height, int screenWidth, int screenHeight, int fitWidth, int fitHeight) =>
        Assert.Equal((fitWidth, fitHeight), WindowFit.Fit(width, height, screenWidth, screenHeight));
}
