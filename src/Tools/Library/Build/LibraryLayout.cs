namespace Tintaria.Tools.Library.Build;

/// <summary>
/// Where each output lives inside the library folder, as "/"-separated relative paths. Served from the folder's
/// root, a video's address is scheme://host/videos/BOOK/DRAWING/h264/DRAWING_Video.mp4: split at "/" its eighth
/// piece is the drawing name + "_Video.mp4", as the app's video download needs.
/// </summary>
public static class LibraryLayout
{
    public const string Manifest = "manifest.json";
    public const string Localisation = "localisation.csv";

    public static string PagePng(string book, string drawing) => $"pages/{book}/{drawing}.png";

    public static string PagePdf(string book, string drawing) => $"pages/{book}/{drawing}.pdf";

    public static string BookPdf(string book) => $"books/{book}.pdf";

    public static string Coloured(string book, string drawing, int number, string extension) => $"coloured/{book}/{drawing}/{number}.{extension}";

    public static string Audio(string clip) => $"audio/{clip}.wav";

    public static string VideoFileName(string drawing) => drawing + "_Video.mp4";

    public static string Video(string book, string drawing) => $"videos/{book}/{drawing}/h264/{VideoFileName(drawing)}";

    public static string Cover(string book, bool gujarati) => $"pictures/{book}/cover_{(gujarati ? "gu" : "en")}.png";

    public static string Title(string book, bool gujarati) => $"pictures/{book}/title_{(gujarati ? "gu" : "en")}.png";

    public static string Button(string book, string drawing) => $"pictures/{book}/{drawing}/button.png";

    public static string ScanIcon(string book, string drawing) => $"pictures/{book}/{drawing}/scan_icon.png";

    public static string Background(string book, string drawing) => $"pictures/{book}/{drawing}/background.png";

    /// <summary>Where the packaging step should put a drawing's content package: its last piece is the lower-cased
    /// drawing name, the package's cache name.</summary>
    public static string Package(string book, string drawing) => $"packages/{book}/{drawing.ToLowerInvariant()}";

    /// <summary>The target dataset's name for a book: "book_" + the lower-cased book name.</summary>
    public static string DatasetName(string book) => "book_" + book.ToLowerInvariant();

    /// <summary>The colouring scene's dataset: the colouring book's pages.</summary>
    public const string ColouringDataset = Lumo.Scenes.ColouringBook.DatasetName;
}
