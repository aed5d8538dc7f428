using Tintaria.Tools.Library.Build;

namespace Tintaria.Tools.Library.Packaging;

/// <summary>
/// The addresses the catalogue carries. The app serves the library on a loopback port it learns only at start, so
/// every address is written under the placeholder origin <see cref="Origin"/> ("http://content.invalid", a name that
/// never resolves) followed by the file's path inside the content folder. The app swaps that origin for its content
/// server's (AppSettings.ContentUrl). The origin has no path, so the swap keeps every "/"-piece after it in place and a
/// video's eighth piece stays its file name.
/// </summary>
public static class ContentAddresses
{
    public const string Origin = Lumo.Shell.AppSettings.PlaceholderOrigin;

    /// <summary>Where the app fetches the catalogue, the shared materials and the remote configuration (fixed paths).</summary>
    public const string Catalogue = "catalogue/book_bundle";
    public const string SharedMaterials = "shared/book_shared_0";
    public const string RemoteConfig = "config/remote.json";
    public const string DemoPagePdf = "pages/demo/PlaneDemo.pdf";

    public static string Url(string relativePath) => LibraryAddresses.Url(Origin, relativePath);

    /// <summary>The address with the placeholder origin replaced by <paramref name="contentUrl"/> (no trailing "/");
    /// any other address is returned unchanged.</summary>
    public static string Resolve(string address, string contentUrl) => Lumo.Shell.AppSettings.Resolve(address, contentUrl)!;

    /// <summary>The content-folder path an address points at, or null when it is not under the placeholder origin.</summary>
    public static string? PathOf(string? address) =>
        address is not null && address.StartsWith(Origin + "/", StringComparison.Ordinal)
            ? string.Join('/', address[(Origin.Length + 1)..].Split('/').Select(Uri.UnescapeDataString))
            : null;
}
