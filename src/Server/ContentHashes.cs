using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Tintaria.Server;

/// <summary>
/// SHA-256 of served files, computed once per file version (path, size, modification time) so that a large
/// package is hashed on its first request, not on every one.
/// </summary>
sealed class ContentHashes
{
    readonly ConcurrentDictionary<(string Path, long Length, DateTime Modified), Lazy<string>> hashes = new();

    public string Of(string path)
    {
        var info = new FileInfo(path);
        var key = (path, info.Length, info.LastWriteTimeUtc);
        var entry = hashes.GetOrAdd(key, k => new Lazy<string>(() => Compute(k.Path)));
        try
        {
            return entry.Value;
        }
        catch
        {
            // A file that could not be read is retried on the next request, not remembered as broken.
            hashes.TryRemove(key, out _);
            throw;
        }
    }

    static string Compute(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}
