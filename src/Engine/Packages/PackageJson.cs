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
        if (parent.ValueKind != JsonValueKind.Object || !TryGet(parent, key, what, out var value) || value.ValueKind != kind)
        {
            throw new PackageException($"{what} has no {kind.ToString().ToLowerInvariant()} \"{key}\"");
        }
        return value;
    }

    /// <summary>Looks a key up; a key that is an escaped lone surrogate cannot be compared and makes the object unreadable.</summary>
    static bool TryGet(JsonElement parent, string key, string what, out JsonElement value)
    {
        try
        {
            return parent.TryGetProperty(key, out value);
        }
        catch (InvalidOperationException)
        {
            throw new PackageException($"{what} has a key that is not valid Unicode text");
        }
    }

    public static string RequiredString(JsonElement parent, string key, string what) =>
        Text(Required(parent, key, JsonValueKind.String, what), key, what);

    /// <summary>The text under <paramref name="key"/>; null when it is missing or JSON null, an error when it is another kind of value.</summary>
    public static string? OptionalString(JsonElement parent, string key, string what) => Optional(parent, key) switch
    {
        null => null,
        { ValueKind: JsonValueKind.String } value => Text(value, key, what),
        { } value => throw new PackageException($"{what}: \"{key}\" is {Shorten(value)}, not a text"),
    };

    /// <summary>A value's JSON for a message, cut at 40 characters.</summary>
    public static string Shorten(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    /// <summary>A string value's text; an escaped lone surrogate ("\ud800") parses as JSON but is no text.</summary>
    public static string Text(JsonElement value, string key, string what)
    {
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new PackageException($"{what} has a \"{key}\" that is not valid Unicode text");
        }
    }

    /// <summary>The value under <paramref name="key"/>, or null when it is missing or JSON null.</summary>
    public static JsonElement? Optional(JsonElement parent, string key) =>
        parent.ValueKind == JsonValueKind.Object && TryGet(parent, key, "an object of the entry", out var value) && value.ValueKind != JsonValueKind.Null ? value : null;
}
