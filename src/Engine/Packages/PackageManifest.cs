/*
 * Holds both directions of the package's table of contents. PackageBuilder writes it as the first
 * entry of the zip, and PackageFile.Open reads it before any asset entry, so sizes and counts are
 * bounded before buffers are made from them. Read checks the document as a whole, ReadAsset one
 * item and Bounded one text, and the first broken rule throws a PackageException. A manifest that
 * comes from Read therefore keeps the limits, while the constructor and Write check nothing.
 */
using System.Text.Json;

namespace Tintaria.Engine;

/// <summary>The manifest entry: the format's name and version, the package's name and its assets.</summary>
sealed class PackageManifest(string name, IReadOnlyList<PackageAssetInfo> assets)
{
    public string Name { get; } = name;

    public IReadOnlyList<PackageAssetInfo> Assets { get; } = assets;

    /// <summary>
    /// Assets go out in list order and the keys in a fixed order, so the same manifest gives the
    /// same bytes.
    /// </summary>
    public byte[] Write() => PackageJson.Write(json =>
    {
        json.WriteStartObject();
        json.WriteString("format", PackageFormat.Name);
        json.WriteString("version", PackageFormat.Version);
        json.WriteString("name", Name);
        json.WriteStartArray("assets");
        foreach (var asset in Assets)
        {
            json.WriteStartObject();
            json.WriteString("name", asset.Name);
            json.WriteString("kind", asset.Kind);
            // An unknown type is left out, which ReadAsset turns back into null.
            if (asset.TypeName is not null)
            {
                json.WriteString("type", asset.TypeName);
            }
            json.WriteString("entry", asset.Entry);
            json.WriteNumber("size", asset.Size);
            json.WriteString("sha256", asset.Sha256);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    });

    /// <summary>Reads and checks a manifest; refuses another format or a newer major version.</summary>
    public static PackageManifest Read(ReadOnlyMemory<byte> bytes)
    {
        // Disposed on return, which is fine because the result keeps only strings and numbers, no
        // JsonElement.
        using var document = PackageJson.Parse(bytes, "the manifest");
        var root = document.RootElement;
        // The kind is tested first because ValueEquals throws on anything but a string.
        if (PackageJson.Optional(root, "format") is not { ValueKind: JsonValueKind.String } format || !format.ValueEquals(PackageFormat.Name))
        {
            throw new PackageException($"the manifest does not name the format \"{PackageFormat.Name}\"; this is not a content package");
        }
        // An unquoted 1.0 gives null here and fails as malformed below.
        var version = PackageJson.Optional(root, "version") is { ValueKind: JsonValueKind.String } v ? PackageJson.Text(v, "version", "the manifest") : null;
        if (!PackageFormat.TryParseVersion(version, out var major, out _))
        {
            throw new PackageException($"the manifest's format version \"{version}\" is not of the form major.minor");
        }
        // Tested before the other keys, so a newer layout is reported as newer and not as missing
        // something. The minor number is ignored: 1.7 passes, 2.0 is refused.
        if (major > PackageFormat.Major)
        {
            throw new PackageException(
                $"it uses package format {version}, newer than this app reads (up to {PackageFormat.Major}.x); an update of the app is needed to open it");
        }
        var name = Bounded(PackageJson.RequiredString(root, "name", "the manifest"), PackageLimits.NameLength, "the manifest's name");
        var list = PackageJson.Required(root, "assets", JsonValueKind.Array, "the manifest");
        if (list.GetArrayLength() > PackageLimits.Assets)
        {
            throw new PackageException($"the manifest lists {list.GetArrayLength()} assets, more than a package may hold ({PackageLimits.Assets})");
        }
        var assets = new List<PackageAssetInfo>();
        // Names are compared ordinally, so Rock and rock are two assets.
        var names = new HashSet<string>(StringComparer.Ordinal);
        long total = 0;
        foreach (var item in list.EnumerateArray())
        {
            // One asset is added per pass, so the count is the item's zero-based index.
            var asset = ReadAsset(item, assets.Count);
            if (!names.Add(asset.Name))
            {
                throw new PackageException($"the manifest lists the asset '{asset.Name}' twice");
            }
            total += asset.Size;
            // Four entries of 64 MiB reach the 268435456 bytes exactly and pass; one byte more is
            // refused. Checking at each step also keeps the sum far from overflow.
            if (total > PackageLimits.PackageBytes)
            {
                throw new PackageException($"the manifest's entries add up to more than a package may hold ({PackageLimits.PackageBytes} bytes)");
            }
            assets.Add(asset);
        }
        return new PackageManifest(name, assets);
    }

    static PackageAssetInfo ReadAsset(JsonElement item, int index)
    {
        var what = $"asset {index} of the manifest";
        var name = Bounded(PackageJson.RequiredString(item, "name", what), PackageLimits.NameLength, $"{what}'s name");
        if (name.Length == 0)
        {
            throw new PackageException($"{what} has an empty name");
        }
        // From here on, messages identify the asset by name instead of by index.
        what = $"the manifest's asset '{name}'";
        var kind = Bounded(PackageJson.RequiredString(item, "kind", what), PackageLimits.KindLength, $"{what}'s kind");
        var type = PackageJson.OptionalString(item, "type", what);
        if (type is not null)
        {
            // Called only for its exception; the text it returns is the same one.
            Bounded(type, PackageLimits.PathLength, $"{what}'s type");
        }
        var entry = Bounded(PackageJson.RequiredString(item, "entry", what), PackageLimits.PathLength, $"{what}'s entry");
        var size = PackageJson.Required(item, "size", JsonValueKind.Number, what);
        var sha = PackageJson.RequiredString(item, "sha256", what);
        // Fails for fractions and for numbers beyond a long; zero is a valid size.
        if (!size.TryGetInt64(out var length) || length < 0)
        {
            throw new PackageException($"{what} has a bad size {size.GetRawText()}");
        }
        if (length > PackageLimits.EntryBytes)
        {
            throw new PackageException($"{what} declares {length} bytes, more than an entry may hold ({PackageLimits.EntryBytes})");
        }
        // 32 hash bytes make 64 digits. Lower case is required because PackageFile.Read compares
        // the text with its own lower-case hash.
        if (sha.Length != 64 || !sha.All(char.IsAsciiHexDigitLower))
        {
            throw new PackageException($"{what} has a malformed SHA-256 \"{sha}\"");
        }
        return new PackageAssetInfo(name, kind, type, entry, length, sha);
    }

    /// <summary>
    /// Returns the text unchanged so that it can wrap a read. The limit itself is allowed: a name
    /// of 256 characters passes, 257 throws.
    /// </summary>
    static string Bounded(string text, int limit, string what) => text.Length <= limit
        ? text
        : throw new PackageException($"{what} is {text.Length} characters long, more than the {limit} a package may use");
}
