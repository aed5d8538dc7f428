namespace Tintaria.Host;

/// <summary>
/// Checks where a video may be read from before the decoder sees it. The decoder library understands many
/// pseudo-protocols (pipes, concatenation lists, image sequences by pattern); only plain local files and
/// http(s) addresses are let through.
/// </summary>
static class VideoLocation
{
    /// <summary>The location to open, or an error message.</summary>
    public static (string? Location, string? Error) Resolve(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return (null, "no video is set");
        }
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme.Length > 1)
        {
            if (uri.Scheme is "http" or "https")
            {
                return (uri.AbsoluteUri, null);
            }
            if (uri.IsFile)
            {
                return LocalFile(uri.LocalPath);
            }
            return (null, $"the address scheme \"{uri.Scheme}\" is not supported (only files and http/https)");
        }
        return LocalFile(text);
    }

    static (string?, string?) LocalFile(string path)
    {
        var full = Path.GetFullPath(path);
        return File.Exists(full) ? (full, null) : (null, "the file does not exist");
    }
}
