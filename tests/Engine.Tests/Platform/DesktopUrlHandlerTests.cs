/*
 * Checks which addresses DesktopUrlHandler accepts and where they go when there is no desktop. The
 * constructor collects log lines and clears DISPLAY, so Open reports the address and starts no
 * program; Dispose undoes both, since the log event and the environment are shared by the whole
 * process.
 */
using Tintaria.Engine;

namespace Tintaria.Engine.Tests.Platform;

public sealed class DesktopUrlHandlerTests : IDisposable
{
    readonly List<string> lines = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before it
    /// is cleared.
    /// </summary>
    readonly string? display = Environment.GetEnvironmentVariable("DISPLAY");

    public DesktopUrlHandlerTests()
    {
        Log.ToConsole = false;
        Log.MessageLogged += Collect;
        // Without a desktop the handler writes the address to the log instead of starting a program.
        Environment.SetEnvironmentVariable("DISPLAY", null);
    }

    void Collect(LogLevel level, string message) => lines.Add(message);

    public void Dispose()
    {
        Log.MessageLogged -= Collect;
        Environment.SetEnvironmentVariable("DISPLAY", display);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/book.pdf")]
    [InlineData("--help")]
    [InlineData("not an address")]
    public void Only_web_and_file_addresses_are_passed_on(string address)
    {
        // Two cases are addresses with other schemes, one looks like a command-line option and one
        // is no address at all.
        new DesktopUrlHandler().Open(address);
        Assert.Contains(lines, l => l.StartsWith("Not opening", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_desktop_the_address_is_logged_for_the_user()
    {
        new DesktopUrlHandler().Open("https://example.com/pages/cat.pdf");
        Assert.Contains("Open this address in a browser: https://example.com/pages/cat.pdf", lines);
    }

    [Fact]
    public void Without_a_desktop_the_address_goes_to_the_app_to_show_and_a_refused_one_does_not()
    {
        var shown = new List<Uri>();
        var handler = new DesktopUrlHandler { NoOpener = shown.Add };
        handler.Open("https://example.com/pages/cat.pdf");
        handler.Open("javascript:alert(1)");
        // Exactly one entry: the refused address must not reach NoOpener either.
        Assert.Equal([new Uri("https://example.com/pages/cat.pdf")], shown);
    }
}
