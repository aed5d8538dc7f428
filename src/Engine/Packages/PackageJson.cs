using System.Text.Json;

namespace Tintaria.Engine;

/// <summary>
/// The JSON conventions of package entries, for the engine's codecs and those of other assemblies: the writer
/// settings, the keys of references and typed plain objects, and references to other assets of the package.
/// </summary>
public static class PackageJson
{
    public const string TypeKey = "$type";
    public const string ObjectKey = "object";
    public const string ComponentKey = "component";
    public const string AssetKey = "asset";

    /// <summary>Writes JSON through the package's writer settings into a byte array.</summary>
    public static byte[] Write(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, PackageFormat.WriterOptions))
        {
            write(json);
        }
        return buffer.ToArray();
    }

    public static JsonDocument Parse(ReadOnlyMemory<byte> bytes, string what)
    {
        try
        {
            return JsonDocument.Parse(bytes, PackageFormat.ReaderOptions);
        }
        catch (JsonException e)
        {
            throw new PackageException($"{what} is not valid JSON ({e.Message})", e);
        }
    }

    /// <summary>Writes {"asset": name} for an asset the package holds, or null for none (or a destroyed one).</summary>
    public static void WriteAssetReference(Utf8JsonWriter json, Asset? asset, IPackageWriteContext context, string field)
    {
        if (!asset.IsAlive())
        {
            json.WriteNullValue();
            return;
        }
        var name = context.NameOf(asset)
            ?? throw new PackageException($"field {field}: refers to the asset {asset}, which the package does not hold");
        json.WriteStartObject();
        json.WriteString(AssetKey, name);
        json.WriteEndObject();
    }

    /// <summary>Resolves {"asset": name} (null gives null) through the package being read.</summary>
    public static Asset? ReadAssetReference(JsonElement json, Type expected, IPackageReadContext context, string field)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (Optional(json, AssetKey) is not { ValueKind: JsonValueKind.String } name)
        {
            throw new PackageException($"field {field}: broken reference {json.GetRawText()}: expected {{\"{AssetKey}\": name}}");
        }
        try
        {
            return context.LoadAsset(name.GetString()!, expected);
        }
        catch (PackageException e)
        {
            throw new PackageException($"field {field}: {e.Message}", e);
        }
    }

    public static JsonElement Required(JsonElement parent, string key, JsonValueKind kind, string what)
    {
        if (parent.ValueKind != JsonValueKind.Object || !parent.TryGetProperty(key, out var value) || value.ValueKind != kind)
        {
            throw new PackageException($"{what} has no {kind.ToString().ToLowerInvariant()} \"{key}\"");
        }
        return value;
    }

    public static string RequiredString(JsonElement parent, string key, string what) =>
        Required(parent, key, JsonValueKind.String, what).GetString()!;

    /// <summary>The value under <paramref name="key"/>, or null when it is missing or JSON null.</summary>
    public static JsonElement? Optional(JsonElement parent, string key) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(key, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;
}
