/*
 * Turns a JSON document into a mutant changed in one place, returned as UTF-8 bytes with a text
 * naming the spot. Mutate parses the seed, Collect lists each value with its parent and path, and
 * a random place and kind of damage are drawn. The tree is then edited, mostly through Replace and
 * Remove, and written back as text. Two marks are swapped for their real content only in that
 * text, so the swap must come after the writing.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tintaria.Tools.Library.Fuzz;

/// <summary>
/// Damage that keeps JSON JSON: one value swapped for a value of another type, removed, renamed, repeated many
/// times or buried under deep nesting, a number pushed past its type, a text made empty, huge or no Unicode.
/// </summary>
public static class JsonMutations
{
    // Written as plain texts, then spelled as what JSON writers refuse to write (an escaped lone surrogate, deep nesting).
    const string LoneSurrogate = "@@fuzz-lone-surrogate@@";
    /// <summary>
    /// Swapped out together with its quotes, so it must be a whole string value. Both marks use
    /// only characters the JSON writer leaves unescaped, or the search in the written text would
    /// miss them.
    /// </summary>
    const string NestMark = "@@fuzz-nest@@";

    static readonly string[] ForeignValues =
    [
        "5", "-1", "0", "2.5", "1e308", "-1e308", "18446744073709551616", "2147483648", "true", "false", "null",
        "\"\"", "\"text\"", $"\"{LoneSurrogate}\"", "{}", "[]", "[5]", "[null]", "{\"asset\": \"nothing\"}",
        "{\"object\": [99]}", "{\"object\": [], \"component\": 99}", "{\"$type\": \"System.Object\"}", "\"NaN\"", "\"../../etc/passwd\"",
    ];

    /// <summary>
    /// The parser's default limit is 64 levels; a seed deeper than 2048 counts as no JSON.
    /// </summary>
    static readonly JsonDocumentOptions Lenient = new() { MaxDepth = 2048 };

    /// <summary>A damaged copy of the JSON document <paramref name="seed"/>; null when the seed is no JSON.</summary>
    public static FuzzMutant? Mutate(byte[] seed, Random random)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(seed, documentOptions: Lenient);
        }
        catch (JsonException)
        {
            return null;
        }
        var places = new List<Place>();
        Collect(root, null, null, "$", places);
        var place = places[random.Next(places.Count)];
        string how;
        var nest = "";
        // A draw whose condition fails, and the draw 6, go to the default: a 3 on a value outside
        // a list nests it instead.
        switch (random.Next(8))
        {
            case 7 when places.Where(p => p.Value is JsonArray || p.Parent is JsonArray).ToList() is { Count: > 0 } lists:
                // A list, or one of its entries, stored as null: what a writer leaves for a list or entry that was never set.
                place = lists[random.Next(lists.Count)];
                root = Replace(root, place, null);
                how = $"{place.Path} became null";
                break;
            case 0 or 1:
                var foreign = ForeignValues[random.Next(ForeignValues.Length)];
                root = Replace(root, place, JsonNode.Parse(foreign));
                how = $"{place.Path} became {foreign}";
                break;
            case 2 when place.Parent is not null:
                Remove(place);
                how = $"{place.Path} removed";
                break;
            case 3 when place.Parent is JsonArray array:
                // JSON text has at least one character, so the division below holds. A text of
                // 1,000 characters caps the count at 4,000; one above two million still gives two.
                var text = place.Value?.ToJsonString() ?? "null";
                // Huge counts, but no mutant of more than a few megabytes.
                var times = Math.Min(new[] { 2, 100, 5000, 20000 }[random.Next(4)], Math.Max(2, 4_000_000 / text.Length));
                for (var i = 1; i < times; i++)
                {
                    // Parsed each time because a node can have only one parent. The entry already
                    // there is the first of the count.
                    array.Insert((int)place.Key!, JsonNode.Parse(text));
                }
                how = $"{place.Path} repeated {times} times";
                break;
            case 4 when place.Parent is JsonObject parent:
                var name = new[] { "", LoneSurrogate, (string)place.Key! + "x", ((string)place.Key!).ToUpperInvariant(), "$type" }[random.Next(5)];
                var value = place.Value;
                // Taken out first, since a node still held under one key cannot be put under
                // another. If another property already has the new name, that one stays and this
                // value is dropped.
                parent.Remove((string)place.Key!);
                if (!parent.ContainsKey(name))
                {
                    parent[name] = value;
                }
                how = $"{place.Path} renamed to \"{name}\"";
                break;
            case 5 when place.Value is JsonValue v && v.GetValueKind() is JsonValueKind.Number or JsonValueKind.String:
                var changed = v.GetValueKind() == JsonValueKind.Number ? Number(v, random) : Text(v, random);
                root = Replace(root, place, changed);
                how = $"{place.Path} changed to {Shorten(changed?.ToJsonString() ?? "null")}";
                break;
            default:
                var depth = new[] { 64, 300, 1500 }[random.Next(3)];
                nest = string.Concat(Enumerable.Repeat(random.Next(2) == 0 ? "[" : "{\"x\":", depth));
                var inner = place.Value?.ToJsonString() ?? "null";
                // The openers are closed in reverse order, and the other characters of an object's
                // opener map to nothing. Three list levels around 5 would give [[[5]]].
                nest = nest + inner + string.Concat(nest.Reverse().Select(c => c switch { '[' => "]", '{' => "}", _ => "" }));
                root = Replace(root, place, JsonValue.Create(NestMark));
                how = $"{place.Path} nested {depth} deep";
                break;
        }
        var json = root?.ToJsonString() ?? "null";
        json = json.Replace(LoneSurrogate, "\\ud800", StringComparison.Ordinal).Replace($"\"{NestMark}\"", nest, StringComparison.Ordinal);
        return new(Encoding.UTF8.GetBytes(json), how.Replace(LoneSurrogate, "\\ud800", StringComparison.Ordinal));
    }

    /// <summary>
    /// A number that does not read as a long counts as 0, so the first two choices give 1 and -1; a
    /// 5 gives 6 and -6.
    /// </summary>
    static JsonNode? Number(JsonValue value, Random random)
    {
        var n = value.GetValue<JsonElement>().TryGetInt64(out var whole) ? whole : 0;
        return JsonNode.Parse(random.Next(6) switch
        {
            0 => (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            1 => (-n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            2 => "2147483647",
            3 => "9223372036854775807",
            4 => "-9223372036854775808",
            _ => "1.5",
        });
    }

    /// <summary>
    /// The last choice keeps the JSON spelling between the quotes, so an escaped line feed becomes
    /// a backslash and an n.
    /// </summary>
    static JsonNode? Text(JsonValue value, Random random) => random.Next(4) switch
    {
        0 => JsonValue.Create(""),
        1 => JsonValue.Create(new string('x', 100_000)),
        2 => JsonValue.Create(LoneSurrogate),
        _ => JsonValue.Create(value.ToJsonString().Trim('"') + "\u0000/.."),
    };

    /// <summary>
    /// Key is the property name under an object, the index under a list and null for the root. An
    /// insert or removal in a list makes later indexes stale.
    /// </summary>
    sealed record Place(JsonNode? Parent, object? Key, JsonNode? Value, string Path);

    static void Collect(JsonNode? node, JsonNode? parent, object? key, string path, List<Place> places)
    {
        // The root is added even when it is a JSON null, so the list Mutate draws from is never
        // empty.
        places.Add(new(parent, key, node, path));
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, value) in o.ToList())
                {
                    Collect(value, o, name, $"{path}.{name}", places);
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    Collect(a[i], a, i, $"{path}[{i}]", places);
                }
                break;
        }
    }

    /// <summary>
    /// A place without a parent is the whole document, so the new value becomes the root and
    /// callers must keep the returned node. A null is stored as JSON null.
    /// </summary>
    static JsonNode? Replace(JsonNode? root, Place place, JsonNode? value)
    {
        switch (place.Parent)
        {
            case JsonObject o:
                o[(string)place.Key!] = value;
                return root;
            case JsonArray a:
                a[(int)place.Key!] = value;
                return root;
            default:
                return value;
        }
    }

    static void Remove(Place place)
    {
        switch (place.Parent)
        {
            case JsonObject o:
                o.Remove((string)place.Key!);
                break;
            case JsonArray a:
                a.RemoveAt((int)place.Key!);
                break;
        }
    }

    /// <summary>
    /// Keeps the report readable, since a changed text can be 100,000 characters long.
    /// </summary>
    static string Shorten(string text) => text.Length > 40 ? text[..40] + "…" : text;
}
