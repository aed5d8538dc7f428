using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tintaria.Engine;

/// <summary>
/// The fixed facts of the package file: the format's name and version, the manifest's entry name, how asset
/// entries are named, and the JSON settings every entry is written with (docs/package-format.md).
/// </summary>
public static class PackageFormat
{
    public const string Name = "tintaria-package";
    public const int Major = 1;
    public const int Minor = 0;
    public const string ManifestEntry = "manifest.json";
    public const string AssetFolder = "assets/";

    /// <summary>Every entry carries this time stamp, so equal inputs give equal bytes.</summary>
    public static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static string Version => $"{Major}.{Minor}";

    /// <summary>How every JSON entry is written: indented, "\n" line ends (codecs of other assemblies use it too).</summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Indented = true, NewLine = "\n" };

    public static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = PackageLimits.JsonDepth };

    /// <summary>
    /// The entry of an asset: its name with every character outside [A-Za-z0-9_-] written as %XX of its UTF-8
    /// bytes, so two names never share an entry and no name makes a path.
    /// </summary>
    public static string EntryOf(string assetName, string extension)
    {
        var text = new StringBuilder(AssetFolder);
        foreach (var b in Encoding.UTF8.GetBytes(assetName))
        {
            if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'_' or (byte)'-')
            {
                text.Append((char)b);
            }
            else
            {
                text.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }
        return text.Append(extension).ToString();
    }

    /// <summary>Reads "major.minor"; false when the text is not a version.</summary>
    public static bool TryParseVersion(string? text, out int major, out int minor)
    {
        major = minor = 0;
        var parts = text?.Split('.') ?? [];
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out major)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out minor);
    }
}
