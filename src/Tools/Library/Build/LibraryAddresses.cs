namespace Tintaria.Tools.Library.Build;

/// <summary>Turns library paths into the addresses the catalogue carries, for a server that serves the library
/// folder at its root, and checks the video address rule.</summary>
public static class LibraryAddresses
{
    /// <summary>The address of <paramref name="relativePath"/> under <paramref name="serverRoot"/>, which must be a
    /// bare http(s) origin such as "http://127.0.0.1:8080": a path prefix would move the video file name off the
    /// eighth "/"-piece.</summary>
    public static string Url(string serverRoot, string relativePath)
    {
        if (!Uri.TryCreate(serverRoot, UriKind.Absolute, out var root) || root.Scheme is not ("http" or "https")
            || root.AbsolutePath != "/" || root.Query.Length > 0 || root.Fragment.Length > 0)
        {
            throw new ArgumentException($"The server root must be a bare http(s) origin, not {serverRoot}.", nameof(serverRoot));
        }
        var escaped = string.Join('/', relativePath.Split('/').Select(Uri.EscapeDataString));
        return $"{root.Scheme}://{root.Authority}/{escaped}";
    }

    /// <summary>Whether a video address has at least eight "/"-pieces and its eighth is the drawing name + "_Video.mp4".</summary>
    public static bool IsValidVideoUrl(string? url, string modelName)
    {
        if (url is null)
        {
            return false;
        }
        var pieces = url.Split('/');
        return pieces.Length >= 8 && pieces[7] == LibraryLayout.VideoFileName(modelName);
    }
}
