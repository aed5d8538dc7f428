using System.Text.Json.Serialization;

namespace Tintaria.Tracker.Targets;

/// <summary>
/// "dataset.json" of a dataset folder:
/// <code>
/// { "name": "book_animals",
///   "targets": [ { "name": "apple", "picture": "apple.png", "width": 0.21,
///                  "region": { "x": 0.12, "y": 0.33, "width": 0.76, "height": 0.54 } } ] }
/// </code>
/// "picture" is a file name relative to the dataset folder; "width" is the printed width of the page in the
/// units the scene should use (metres by convention; 0.21, A4, when left out). The page height follows the
/// picture's aspect. "region", when present, is where the printed drawing lies on the page, as shares of the page's
/// width and height from its top-left corner: the part of the page whose colours the app lifts.
/// </summary>
public sealed record DatasetManifest(
    [property: JsonPropertyName("name")] string? Name,
    [property: JsonPropertyName("targets")] IReadOnlyList<DatasetManifest.Entry>? Targets)
{
    public const string FileName = "dataset.json";

    public sealed record Entry(
        [property: JsonPropertyName("name")] string? Name,
        [property: JsonPropertyName("picture")] string? Picture,
        [property: JsonPropertyName("width")] double? Width,
        [property: JsonPropertyName("region")] Rect? Region = null);

    /// <summary>A rectangle in shares of the page (0 to 1), from the page's top-left corner.</summary>
    public sealed record Rect(
        [property: JsonPropertyName("x")] double X,
        [property: JsonPropertyName("y")] double Y,
        [property: JsonPropertyName("width")] double Width,
        [property: JsonPropertyName("height")] double Height);
}

[JsonSerializable(typeof(DatasetManifest))]
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
internal sealed partial class DatasetJson : JsonSerializerContext;
