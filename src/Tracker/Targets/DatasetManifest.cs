using System.Text.Json.Serialization;

namespace Tintaria.Tracker.Targets;

/// <summary>
/// "dataset.json" of a dataset folder:
/// <code>
/// { "name": "book_animals",
///   "targets": [ { "name": "apple", "picture": "apple.png", "width": 0.21 } ] }
/// </code>
/// "picture" is a file name relative to the dataset folder; "width" is the printed width of the page in the
/// units the scene should use (metres by convention; 0.21, A4, when left out). The page height follows the
/// picture's aspect.
/// </summary>
public sealed record DatasetManifest(
    [property: JsonPropertyName("name")] string? Name,
    [property: JsonPropertyName("targets")] IReadOnlyList<DatasetManifest.Entry>? Targets)
{
    public const string FileName = "dataset.json";

    public sealed record Entry(
        [property: JsonPropertyName("name")] string? Name,
        [property: JsonPropertyName("picture")] string? Picture,
        [property: JsonPropertyName("width")] double? Width);
}

[JsonSerializable(typeof(DatasetManifest))]
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
internal sealed partial class DatasetJson : JsonSerializerContext;
