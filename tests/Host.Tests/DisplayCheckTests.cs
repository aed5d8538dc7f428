/*
 * Checks that DisplayCheck.Problem gives null for a usable display and a message for one that is
 * not.
 */
namespace Tintaria.Host.Tests;

public sealed class DisplayCheckTests
{
    [Fact]
    public void The_tests_own_display_opens_and_a_display_nobody_serves_is_named_in_the_problem()
    {
        // The test run itself needs a working X display: with DISPLAY unset, this call would
        // return NoDisplayMessage.
        Assert.Null(DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY"), null));

        var problem = DisplayCheck.Problem(":987", null);
        Assert.NotNull(problem);
        Assert.Contains("\":987\" cannot be opened", problem);
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(null, "wayland-0", false)]
    public void With_no_X11_display_only_a_named_wayland_display_will_do(string? display, string? wayland, bool refused) =>
        Assert.Equal(refused ? DisplayCheck.NoDisplayMessage : null, DisplayCheck.Problem(display, wayland));
}
