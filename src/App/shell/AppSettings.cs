namespace Lumo.Shell;

/// <summary>
/// The app's addresses and contact details. The content address is set at start (the built-in loopback server or
/// --content-url); the others are the product's published pages.
/// </summary>
public static class AppSettings
{
    /// <summary>Base address of the content server, without a trailing "/".</summary>
    public static string ContentUrl { get; set; } = "http://127.0.0.1:8080";

    /// <summary>
    /// The origin the catalogue's addresses are written under. The library is served on a port learnt only at start,
    /// so addresses name this never-resolving origin and the app swaps it for <see cref="ContentUrl"/>.
    /// </summary>
    public const string PlaceholderOrigin = "http://content.invalid";

    /// <summary>An address with the placeholder origin swapped for <paramref name="contentUrl"/> (default: the
    /// content server's); any other address is returned unchanged.</summary>
    public static string? Resolve(string? address, string? contentUrl = null) =>
        address is not null && address.StartsWith(PlaceholderOrigin + "/", StringComparison.Ordinal)
            ? (contentUrl ?? ContentUrl).TrimEnd('/') + address[PlaceholderOrigin.Length..]
            : address;

    /// <summary>The catalogue package.</summary>
    public static string CatalogueUrl => ContentUrl + "/catalogue/book_bundle";

    /// <summary>The shared-materials package.</summary>
    public static string SharedMaterialsUrl => ContentUrl + "/shared/book_shared_0";

    /// <summary>The remote-configuration document.</summary>
    public static string RemoteConfigUrl => ContentUrl + "/config/remote.json";

    /// <summary>The looping background music.</summary>
    public static string MusicUrl => ContentUrl + "/audio/music_loop.wav";

    /// <summary>The demo drawing's content package (the demo book is not in the catalogue).</summary>
    public static string DemoPackageUrl => ContentUrl + "/packages/Demo/planedemo";

    /// <summary>The demo drawing's video.</summary>
    public static string DemoVideoUrl => ContentUrl + "/videos/Demo/PlaneDemo/h264/PlaneDemo_Video.mp4";

    /// <summary>The demo drawing's scan icon.</summary>
    public static string DemoScanIconUrl => ContentUrl + "/pictures/Demo/PlaneDemo/scan_icon.png";

    /// <summary>The demo page's printable PDF.</summary>
    public static string DemoPagePdfUrl => ContentUrl + "/pages/demo/PlaneDemo.pdf";

    /// <summary>The colouring book's printable PDF, every page of the colouring scene.</summary>
    public static string ColouringBookPdfUrl => ContentUrl + "/" + Lumo.Scenes.ColouringBook.PdfPath;

    public static string StorePageUrl { get; set; } = "https://tintaria.app/download";

    public static string HowToUseUrl { get; set; } = "https://tintaria.app/how-to-use";

    public static string PrivacyPolicyUrl { get; set; } = "https://tintaria.app/privacy";

    public static string TermsUrl { get; set; } = "https://tintaria.app/terms";

    /// <summary>The link at the end of the share text.</summary>
    public static string ShareLink { get; set; } = "https://tintaria.app/get";

    public static string ContactEmail { get; set; } = "hello@tintaria.app";

    public static string[] IndiaPhones { get; set; } = ["+91 79 4000 1234", "+91 98250 12345", "+91 98790 54321"];

    public static string UsaPhone { get; set; } = "+1 415 555 0142";
}
