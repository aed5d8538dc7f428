using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tintaria.Tools.Library.Build;

/// <summary>
/// What a content build made ("manifest.json" in the library folder), for the packaging step: the page format, every
/// book with its drawings, their files (paths relative to the library folder), regions and media, and the hash of
/// every file.
/// </summary>
public sealed record LibraryManifest(int Format, PageInfo Page, string Music, string Localisation,
    IReadOnlyList<BookManifest> Books, IReadOnlyList<LibraryFile> Files)
{
    public const int CurrentFormat = 1;

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, Json);

    public static LibraryManifest Read(string path) =>
        JsonSerializer.Deserialize<LibraryManifest>(File.ReadAllBytes(path), Json) ?? throw new InvalidDataException($"{path} is empty.");
}

/// <summary>The printed page: pixel size at its resolution, and its size on paper.</summary>
public sealed record PageInfo(int WidthPx, int HeightPx, int Dpi, double WidthMetres, double HeightMetres);

/// <summary>A rectangle on the page, from its top-left corner, in pixels or in metres.</summary>
public sealed record PageRect(double X, double Y, double Width, double Height);
