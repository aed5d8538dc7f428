using System.IO.Compression;
using System.Security.Cryptography;

namespace Tintaria.Engine;

/// <summary>
/// Writes a content package: named assets encoded by their kind's codec, a manifest with each entry's hash,
/// all in one zip. The same inputs give the same bytes (assets in name order, fixed entry times, stable JSON).
/// The file appears whole or not at all: it is written beside its place and renamed into it.
/// </summary>
public sealed class PackageBuilder : IPackageWriteContext
{
    readonly AssetCodecs codecs;
    readonly SortedDictionary<string, Item> items = new(StringComparer.Ordinal);
    readonly Dictionary<Asset, string> names = new(ReferenceEqualityComparer.Instance);

    public PackageBuilder(string packageName, AssetCodecs? codecs = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(packageName);
        PackageName = packageName;
        this.codecs = codecs ?? AssetCodecs.Default;
    }

    public string PackageName { get; }

    /// <summary>Adds an asset under <paramref name="name"/>; its kind is that of the codec for its type.</summary>
    public PackageBuilder Add(string name, Asset asset) => AddAsset(name, asset, null);

    /// <summary>Adds a template under its own name.</summary>
    public PackageBuilder AddTemplate(Template template) => Add(template.Name, template);

    /// <summary>Adds an entry already encoded as <paramref name="kind"/> (a PNG picture as "Texture", raw "Bytes").
    /// <paramref name="typeName"/> defaults to the type of that kind's codec when it is known here.</summary>
    public PackageBuilder AddBytes(string name, string kind, byte[] bytes, string? typeName = null)
    {
        CheckName(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        var codec = codecs.ForKind(kind);
        items.Add(name, new Item(kind, typeName ?? (codec is null ? null : TypeRegistry.NameOf(codec.AssetType)), codec?.Extension ?? ".bin", null, bytes, codec));
        return this;
    }

    /// <summary>Adds <paramref name="asset"/> with its entry already encoded (a texture with the PNG file it came from,
    /// when its pixels cannot be read back): references to the asset are written as references to this entry.</summary>
    public PackageBuilder AddBytes(string name, Asset asset, byte[] bytes) => AddAsset(name, asset, bytes);

    PackageBuilder AddAsset(string name, Asset asset, byte[]? bytes)
    {
        CheckName(name);
        if (names.TryGetValue(asset, out var earlier))
        {
            throw new ArgumentException($"{asset} is already in the package as '{earlier}'.", nameof(asset));
        }
        var codec = codecs.ForType(asset.GetType())
            ?? throw new ArgumentException($"No codec writes assets of type {asset.GetType()} (kinds known: {string.Join(", ", codecs.Kinds)}).", nameof(asset));
        items.Add(name, new Item(codec.Kind, codec.TypeNameOf(asset), codec.Extension, asset, bytes, codec));
        names.Add(asset, name);
        return this;
    }

    string? IPackageWriteContext.NameOf(Asset asset) => names.GetValueOrDefault(asset);

    /// <summary>Encodes every asset and writes the package to <paramref name="path"/>, replacing any file there.</summary>
    public void Write(string path)
    {
        var entries = Encode();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = full + "." + Guid.NewGuid().ToString("N")[..12] + ".part";
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteZip(file, entries);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }

    /// <summary>The package's bytes, as <see cref="Write"/> would put them in a file.</summary>
    public byte[] ToArray()
    {
        using var buffer = new MemoryStream();
        WriteZip(buffer, Encode());
        return buffer.ToArray();
    }

    List<(PackageAssetInfo Info, byte[] Bytes)> Encode()
    {
        var entries = new List<(PackageAssetInfo, byte[])>();
        foreach (var (name, item) in items)
        {
            byte[] bytes;
            try
            {
                bytes = item.Bytes ?? item.Codec!.Encode(item.Asset!, this);
            }
            catch (PackageException e)
            {
                throw new PackageException($"Package '{PackageName}': asset '{name}': {e.Message}", e);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or InvalidCastException)
            {
                throw new PackageException($"Package '{PackageName}': asset '{name}' ({item.Kind}) cannot be written: {e.Message}", e);
            }
            var info = new PackageAssetInfo(name, item.Kind, item.TypeName, PackageFormat.EntryOf(name, item.Extension), bytes.Length,
                Convert.ToHexStringLower(SHA256.HashData(bytes)));
            entries.Add((info, bytes));
        }
        return entries;
    }

    void WriteZip(Stream stream, List<(PackageAssetInfo Info, byte[] Bytes)> entries)
    {
        var manifest = new PackageManifest(PackageName, [.. entries.Select(e => e.Info)]).Write();
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
        WriteEntry(zip, PackageFormat.ManifestEntry, manifest);
        foreach (var (info, bytes) in entries)
        {
            WriteEntry(zip, info.Entry, bytes);
        }
    }

    static void WriteEntry(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = PackageFormat.EntryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    void CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Any(char.IsControl))
        {
            throw new ArgumentException($"The asset name \"{name}\" contains control characters.", nameof(name));
        }
        if (items.ContainsKey(name))
        {
            throw new ArgumentException($"The package already holds an asset named '{name}'.", nameof(name));
        }
    }

    sealed record Item(string Kind, string? TypeName, string Extension, Asset? Asset, byte[]? Bytes, IAssetCodec? Codec);
}
