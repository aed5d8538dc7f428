namespace Tintaria.Server;

/// <summary>Response headers that the content server adds and the download client checks.</summary>
public static class ContentHeaders
{
    /// <summary>
    /// SHA-256 of the whole file, 64 lower-case hex digits. Sent with every file response (also with 206 partial
    /// responses, where it still describes the whole file), so a client can tell a complete, correct download
    /// from a truncated or damaged one. The ETag is not a content hash (it is derived from size and time).
    /// </summary>
    public const string Sha256 = "X-Content-SHA256";
}
