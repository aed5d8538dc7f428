using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Tintaria.Tools.Library.Build;

/// <summary>
/// Writes the library's files under one folder. A file whose bytes are already on disk is left alone (its date
/// too); any other is written beside its place and moved over it, so a reader never sees half a file and a failed
/// build leaves the previous file whole. Keeps the hash of everything it was given, for the manifest. Thread-safe.
/// </summary>
public sealed class OutputStore(string folder)
{
    readonly ConcurrentDictionary<string, LibraryFile> files = new(StringComparer.Ordinal);
    int written;
    int unchanged;

    public string Folder { get; } = Path.GetFullPath(folder);

    public int Written => written;

    public int Unchanged => unchanged;

    public IReadOnlyList<LibraryFile> Files => files.Values.OrderBy(f => f.Path, StringComparer.Ordinal).ToList();

    public string FullPath(string relativePath)
    {
        if (relativePath.Length == 0 || relativePath.Split('/').Any(piece => piece is "" or "." or ".." || piece.Contains('\\')))
        {
            throw new ArgumentException($"Not a library path: {relativePath}", nameof(relativePath));
        }
        return Path.Combine(Folder, relativePath.Replace('/', Path.DirectorySeparatorChar));
    }

    public void Write(string relativePath, byte[] bytes)
    {
        var path = FullPath(relativePath);
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
        if (!files.TryAdd(relativePath, new LibraryFile(relativePath, hash, bytes.Length)))
        {
            throw new InvalidOperationException($"The library file {relativePath} was made twice.");
        }
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            Interlocked.Increment(ref unchanged);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
        Interlocked.Increment(ref written);
    }
}
