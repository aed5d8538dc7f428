/*
 * Tests the rules that decide whether a name may become a file in a folder. Problem returns null
 * for a good name or a text with the reason, InFolder joins or throws, and FromAddress takes the
 * last segment of an http address and returns null with a problem when no acceptable name comes
 * out.
 */
namespace Tintaria.Content.Tests;

public class SafeFileNameTests
{
    [Theory]
    [InlineData("kite")]
    [InlineData("book_bundle")]
    [InlineData("book_shared_0")]
    [InlineData("Kite_Video.mp4")]
    [InlineData("my kite.pkg")]
    [InlineData("पतंग")]
    public void PlainNamesPass(string name)
    {
        Assert.Null(SafeFileName.Problem(name));
        Assert.Equal(Path.Join("/data", name), SafeFileName.InFolder("/data", name));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("a/b", "path separator")]
    [InlineData("a\\b", "path separator")]
    [InlineData("..", "\"..\"")]
    [InlineData("a..b", "\"..\"")]
    [InlineData("a\0b", "control character")]
    [InlineData("a\nb", "control character")]
    [InlineData("evil\u202Etxt.exe", "control character")]
    [InlineData("a:b", "one of")]
    [InlineData("a*", "one of")]
    [InlineData(".hidden", "dot")]
    [InlineData("trailing ", "space")]
    public void UnsafeNamesAreRefusedWithTheReason(string name, string reason)
    {
        // Only a part of the reason is compared, so the wording around it may change.
        Assert.Contains(reason, SafeFileName.Problem(name));
        var error = Assert.Throws<ArgumentException>(() => SafeFileName.InFolder("/data", name));
        Assert.StartsWith("Refused file name", error.Message);
    }

    /// <summary>
    /// Query and fragment are dropped and percent escapes are decoded exactly once: "%252e%252e"
    /// gives "%2e%2e", not "..". An invalid escape such as "%ZZ" stays as it is.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.com/a/b/kite?t=123", "kite")]
    [InlineData("https://cdn.example.com/a/Kite%20Two.pkg#x", "Kite Two.pkg")]
    [InlineData("http://h/x/../book_bundle", "book_bundle")]
    [InlineData("http://h/%252e%252e", "%2e%2e")]
    [InlineData("http://h/a/%ZZ", "%ZZ")]
    public void AddressesGiveTheirLastSegment(string address, string name) =>
        Assert.Equal(name, SafeFileName.FromAddress(address, out _));

    /// <summary>
    /// The check has to come after decoding: "..%2Fetc" and "%2E%2E" look harmless until they
    /// become "../etc" and "..".
    /// </summary>
    [Theory]
    [InlineData("http://h/a/..%2Fetc")]
    [InlineData("http://h/a/%2E%2E")]
    [InlineData("http://h/a/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("kite")]
    public void AddressesWithoutASafeNameAreRefused(string address)
    {
        Assert.Null(SafeFileName.FromAddress(address, out var problem));
        Assert.NotNull(problem);
    }
}
