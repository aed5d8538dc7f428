/*
 * Pins what AppOptions.Parse does with command-line arguments: a bad one raises ArgumentException
 * with a message naming the trouble, and good ones come back as typed properties.
 */
using Lumo.Shell;

namespace Lumo.Tests.Shell;

public sealed class AppOptionsTests
{
    /// <summary>
    /// Each args text is split at '|', so "--data-dir|" passes the option with an empty value,
    /// while "--data-dir" passes it with no value. Only the start of the message is compared.
    /// </summary>
    [Theory]
    [InlineData("--data-dir|", "--data-dir needs a value, not an empty text")]
    [InlineData("--cache-dir|", "--cache-dir needs a value, not an empty text")]
    [InlineData("--library|", "--library needs a value, not an empty text")]
    [InlineData("--script|", "--script needs a value, not an empty text")]
    [InlineData("--camera|", "--camera needs a value, not an empty text")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--size|99999", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size|50x50", "--size takes WIDTHxHEIGHT, each at least 100")]
    [InlineData("--frames|-1", "--frames takes a whole number")]
    [InlineData("--content-url|ftp://host/", "--content-url takes an http or https address")]
    [InlineData("--headless|extra", "unknown option extra")]
    public void Bad_options_are_refused_with_a_message(string args, string message) =>
        Assert.StartsWith(message, Assert.Throws<ArgumentException>(() => AppOptions.Parse(args.Split('|'))).Message);

    [Fact]
    public void Options_are_read()
    {
        // The size text splits into Width 300 and Height 650, and the content address loses its
        // trailing slash.
        var o = AppOptions.Parse(["--headless", "--data-dir", "d", "--cache-dir", "c", "--size", "300x650", "--frames", "5", "--content-url", "http://host:8080/"]);
        Assert.True(o.Headless);
        Assert.Equal(("d", "c", 300, 650, 5, "http://host:8080"), (o.DataDir, o.CacheDir, o.Width, o.Height, o.Frames, o.ContentUrl));
    }
}
