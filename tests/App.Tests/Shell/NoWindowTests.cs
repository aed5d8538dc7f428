namespace Lumo.Tests.Shell;

/// <summary>Started where no window can open, the app says why and exits, instead of crashing in the windowing library.</summary>
public sealed class NoWindowTests
{
    [Theory]
    [InlineData("", "No display: set DISPLAY")]
    [InlineData(":987", "The display \":987\" cannot be opened")]
    public void The_app_exits_with_a_message_when_the_display_cannot_be_opened(string display, string message)
    {
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" };
        var result = AppProcess.RunWith(environment, TimeSpan.FromSeconds(60));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains(message, result.Output);
    }
}
