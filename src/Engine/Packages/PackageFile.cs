using System.IO.Compression;
using System.Security.Cryptography;

namespace Tintaria.Engine;

/// <summary>
/// The open zip of a loaded package: finds the manifest, checks every entry against its size and hash, and
/// reads entries for decoding (checked again, since the file stays open while the package is loaded).
/// </summary>
sealed class PackageFile : IDisposable
{
    readonly object gate = new();
    readonly ZipArchive zip;

    PackageFile(ZipArchive zip, PackageManifest manifest)
    {
        this.zip = zip;
        Manifest = manifest;
    }

    public PackageManifest Manifest { get; }

    /// <summary>Opens and checks the package at <paramref name="path"/>; throws <see cref="PackageException"/> when it is not sound.</summary>
    public static PackageFile Open(string path)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackageException($"cannot open {path} ({e.Message})", e);
        }
        ZipArchive? zip = null;
        try
        {
            zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            var manifestEntry = zip.GetEntry(PackageFormat.ManifestEntry)
                ?? throw new PackageException($"{path} has no {PackageFormat.ManifestEntry}; it is not a content package");
            if (manifestEntry.Length > PackageLimits.ManifestBytes)
            {
                throw new PackageException($"the manifest of {path} is {manifestEntry.Length} bytes, more than a manifest can be");
            }
            var file = new PackageFile(zip, PackageManifest.Read(ReadAll(manifestEntry, manifestEntry.Length)));
            foreach (var asset in file.Manifest.Assets)
            {
                file.Read(asset);
            }
            return file;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Dispose(zip, stream);
            throw new PackageException($"{path} is not a readable zip archive ({e.Message})", e);
        }
        catch
        {
            Dispose(zip, stream);
            throw;
        }
    }

    /// <summary>The entry's bytes after checking them against the manifest.</summary>
    public byte[] Read(PackageAssetInfo asset)
    {
        lock (gate)
        {
            var entry = zip.GetEntry(asset.Entry)
                ?? throw new PackageException($"asset '{asset.Name}': the entry {asset.Entry} is missing");
            byte[] bytes;
            try
            {
                bytes = ReadAll(entry, asset.Size);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                throw new PackageException($"asset '{asset.Name}': the entry {asset.Entry} is damaged ({e.Message})", e);
            }
            if (Convert.ToHexStringLower(SHA256.HashData(bytes)) != asset.Sha256)
            {
                throw new PackageException($"asset '{asset.Name}': the entry {asset.Entry} is damaged (its SHA-256 does not match the manifest)");
            }
            return bytes;
        }
    }

    /// <summary>Reads exactly <paramref name="size"/> bytes and the end of the entry; anything else is damage.</summary>
    static byte[] ReadAll(ZipArchiveEntry entry, long size)
    {
        if (size > Array.MaxLength || entry.Length != size)
        {
            throw new InvalidDataException($"it holds {entry.Length} bytes where {size} were written");
        }
        var bytes = new byte[size];
        using var stream = entry.Open();
        stream.ReadExactly(bytes);
        if (stream.ReadByte() != -1)
        {
            throw new InvalidDataException($"it holds more than the {size} bytes written");
        }
        return bytes;
    }

    static void Dispose(ZipArchive? zip, Stream stream)
    {
        zip?.Dispose();
        stream.Dispose();
    }

    public void Dispose()
    {
        lock (gate)
        {
            zip.Dispose();
        }
    }
}
