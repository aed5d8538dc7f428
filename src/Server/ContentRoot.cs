namespace Tintaria.Server;

/// <summary>
/// Maps a request target to a file inside the content folder and refuses anything that would leave it:
/// "." and ".." segments (also percent-encoded), backslashes, control characters, and symbolic links whose
/// target lies outside the folder; and it serves regular files only (a FIFO would hang the request). Links are
/// followed component by component, so a link that points at another link, or at a folder that is itself linked
/// out, is caught too.
/// </summary>
sealed class ContentRoot
{
    const int MaxLinkHops = 40;

    public ContentRoot(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
        {
            throw new DirectoryNotFoundException($"Content folder not found: {full}");
        }
        Root = RealPath(full) ?? full;
    }

    /// <summary>The folder's real path (links resolved).</summary>
    public string Root { get; }

    /// <summary>
    /// The request path split into its percent-decoded segments, or null when the target is malformed or
    /// tries to climb out (".." in any spelling, a backslash, a control character).
    /// </summary>
    public static IReadOnlyList<string>? Segments(string rawPath)
    {
        var decoded = Uri.UnescapeDataString(rawPath);
        var segments = decoded.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var segment in segments)
        {
            if (segment is "." or ".." || segment.Contains('\\') || segment.Any(char.IsControl))
            {
                return null;
            }
        }
        return segments;
    }

    /// <summary>The real path of the file the segments name, or null when there is none inside the folder.</summary>
    public string? Resolve(IReadOnlyList<string> segments)
    {
        if (segments.Count == 0)
        {
            return null;
        }
        var real = RealPath(Path.Join(Root, string.Join('/', segments)));
        if (real is null || !IsInside(real) || !RegularFile.Is(real))
        {
            return null;
        }
        return real;
    }

    bool IsInside(string path) =>
        path.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The absolute path with every symbolic link resolved; null for a link loop.</summary>
    static string? RealPath(string absolute)
    {
        var pending = new Queue<string>(absolute.Split('/', StringSplitOptions.RemoveEmptyEntries));
        var current = "/";
        var hops = 0;
        while (pending.TryDequeue(out var segment))
        {
            if (segment == ".")
            {
                continue;
            }
            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? "/";
                continue;
            }
            var next = Path.Join(current, segment);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops)
            {
                return null;
            }
            var rest = pending.ToArray();
            var resolved = Path.IsPathRooted(target) ? target : Path.Join(current, target);
            pending = new Queue<string>(resolved.Split('/', StringSplitOptions.RemoveEmptyEntries).Concat(rest));
            current = "/";
        }
        return current;
    }
}
