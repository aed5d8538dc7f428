using System.Globalization;
using System.Text;

namespace Tintaria.Content;

/// <summary>
/// Checks names that come from outside (a package address, a catalogue entry) before they become file names,
/// so that no address can make the app read or write outside its folders. A safe name is one plain file name:
/// no path separator, no "..", no control or invisible formatting characters, none of the characters other
/// systems reserve, not hidden (leading "."), and at most 255 bytes.
/// </summary>
public static class SafeFileName
{
    const int MaxBytes = 255;
    const string Reserved = "<>:\"|?*";

    /// <summary>Null when <paramref name="name"/> is a safe file name; otherwise why not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "the name is empty";
        }
        if (name.Contains('/') || name.Contains('\\'))
        {
            return "it contains a path separator";
        }
        if (name.Contains("..", StringComparison.Ordinal))
        {
            return "it contains \"..\"";
        }
        if (name.Any(c => char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format))
        {
            return "it contains a control character";
        }
        if (name.IndexOfAny(Reserved.ToCharArray()) >= 0)
        {
            return "it contains one of " + Reserved;
        }
        if (name.StartsWith('.') || name.EndsWith('.') || name.Trim() != name)
        {
            return "it starts or ends with a dot or a space";
        }
        if (Encoding.UTF8.GetByteCount(name) > MaxBytes)
        {
            return $"it is longer than {MaxBytes} bytes";
        }
        return null;
    }

    /// <summary>Throws <see cref="ArgumentException"/> unless <paramref name="name"/> is safe.</summary>
    public static string Check(string? name)
    {
        var problem = Problem(name);
        if (problem is not null)
        {
            throw new ArgumentException($"Refused file name \"{Printable(name)}\": {problem}.", nameof(name));
        }
        return name!;
    }

    /// <summary>The path of the file <paramref name="name"/> directly inside <paramref name="folder"/>, once checked.</summary>
    public static string InFolder(string folder, string name) => Path.Join(folder, Check(name));

    /// <summary>
    /// The file name an address stands for: its last path segment, without the query, URL-decoded, and checked.
    /// Null, with the reason in <paramref name="problem"/>, when the address has no safe one.
    /// </summary>
    public static string? FromAddress(string? address, out string? problem)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = "not an absolute http or https address";
            return null;
        }
        var path = uri.AbsolutePath;
        var escaped = path[(path.LastIndexOf('/') + 1)..];
        var name = Uri.UnescapeDataString(escaped);
        problem = Problem(name);
        return problem is null ? name : null;
    }

    /// <summary>The name with control characters shown as escapes, for log lines.</summary>
    public static string Printable(string? name) =>
        string.Concat((name ?? "").Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
