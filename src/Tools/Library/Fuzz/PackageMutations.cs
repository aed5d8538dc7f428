using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Tintaria.Engine;

namespace Tintaria.Tools.Library.Fuzz;

/// <summary>
/// Damage to a content package: its manifest's JSON, one asset entry (JSON by structure, a mesh by its counts,
/// anything by its bytes), mostly with the manifest's size and hash written to match so that the damage reaches
/// the entry's reader, and damage to the zip itself (cut short, bytes flipped, entries dropped, doubled,
/// reordered, an unknown compression method, a claimed length far past the real one).
/// </summary>
public sealed class PackageMutations
{
    static readonly string[] LogicKinds = ["Template", "Data", "Material"];

    readonly List<(string Name, byte[] Bytes)> entries = [];
    readonly List<(string Name, byte[] Bytes)> logic;

    public PackageMutations(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        foreach (var entry in zip.Entries)
        {
            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            entries.Add((entry.FullName, copy.ToArray()));
        }
        var manifest = JsonNode.Parse(Find(PackageFormat.ManifestEntry))!;
        var logicEntries = manifest["assets"]!.AsArray().Where(a => LogicKinds.Contains((string?)a!["kind"])).Select(a => (string?)a!["entry"]).ToHashSet();
        logic = [.. entries.Where(e => logicEntries.Contains(e.Name))];
    }

    public FuzzMutant Mutate(Random random)
    {
        var roll = random.Next(100);
        if (roll < 25)
        {
            var manifest = Find(PackageFormat.ManifestEntry);
            var damaged = Damage(PackageFormat.ManifestEntry, manifest, random);
            return new(Write(With(PackageFormat.ManifestEntry, damaged.Bytes)), "manifest: " + damaged.How);
        }
        if (roll < 75)
        {
            // Two in three go to the entries whose readers have logic (templates, data assets, materials); the rest to
            // any entry, pictures and meshes included.
            var (name, bytes) = logic.Count > 0 && random.Next(3) != 0 ? logic[random.Next(logic.Count)] : entries[1 + random.Next(entries.Count - 1)];
            var damaged = Damage(name, bytes, random);
            var signed = roll < 70;
            var list = With(name, damaged.Bytes);
            if (signed)
            {
                list = With(PackageFormat.ManifestEntry, Resign(Find(PackageFormat.ManifestEntry), name, damaged.Bytes), list);
            }
            return new(Write(list), $"{name}{(signed ? "" : " (manifest not updated)")}: {damaged.How}");
        }
        return ZipDamage(random);
    }

    /// <summary>Rewrites one entry of the package file at <paramref name="path"/>, with the manifest's size and hash to match.</summary>
    public static void Rewrite(string path, string entry, Func<byte[], byte[]> change)
    {
        var package = new PackageMutations(path);
        var bytes = change(package.Find(entry));
        var list = package.With(entry, bytes);
        if (entry != PackageFormat.ManifestEntry)
        {
            list = package.With(PackageFormat.ManifestEntry, Resign(package.Find(PackageFormat.ManifestEntry), entry, bytes), list);
        }
        File.WriteAllBytes(path, Write(list));
    }

    byte[] Find(string name) => entries.First(e => e.Name == name).Bytes;

    List<(string Name, byte[] Bytes)> With(string name, byte[] bytes, List<(string Name, byte[] Bytes)>? from = null) =>
        [.. (from ?? entries).Select(e => e.Name == name ? (e.Name, bytes) : e)];

    static FuzzMutant Damage(string name, byte[] bytes, Random random)
    {
        if (name.EndsWith(".json", StringComparison.Ordinal) && random.Next(4) != 0 && JsonMutations.Mutate(bytes, random) is { } json)
        {
            return json;
        }
        if (name.EndsWith(".mesh", StringComparison.Ordinal) && random.Next(2) == 0 && bytes.Length >= 22)
        {
            return MeshCounts(bytes, random);
        }
        return ByteMutations.Mutate(bytes, random);
    }

    /// <summary>One of a mesh entry's header numbers (format version or a count) set to a hostile value.</summary>
    static FuzzMutant MeshCounts(byte[] bytes, Random random)
    {
        var copy = bytes.ToArray();
        var field = random.Next(5);
        if (field == 0)
        {
            BitConverter.TryWriteBytes(copy.AsSpan(4, 2), (ushort)random.Next(65536));
            return new(copy, "mesh format version changed");
        }
        var offset = 6 + 4 * (field - 1);
        var old = BitConverter.ToInt32(copy, offset);
        var value = new[] { -1, 0, 1, old + 1, old - 1, old * 2, int.MaxValue, int.MinValue, 1 << 28 }[random.Next(9)];
        BitConverter.TryWriteBytes(copy.AsSpan(offset, 4), value);
        return new(copy, $"mesh count {field} set to {value}");
    }

    /// <summary>The manifest with the size and hash of <paramref name="entry"/> matching <paramref name="bytes"/>.</summary>
    static byte[] Resign(byte[] manifest, string entry, byte[] bytes)
    {
        var root = JsonNode.Parse(manifest)!;
        foreach (var asset in root["assets"]!.AsArray())
        {
            if ((string?)asset!["entry"] == entry)
            {
                asset["size"] = bytes.Length;
                asset["sha256"] = Convert.ToHexStringLower(SHA256.HashData(bytes));
            }
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    FuzzMutant ZipDamage(Random random)
    {
        var whole = Write(entries, CompressionLevel.Fastest);
        switch (random.Next(7))
        {
            case 0:
                var length = random.Next(whole.Length);
                return new(whole[..length], $"zip: cut to {length} of {whole.Length} bytes");
            case 1:
                var damaged = ByteMutations.Mutate(whole, random);
                return new(damaged.Bytes, "zip: " + damaged.How);
            case 2:
                var dropped = entries[random.Next(entries.Count)].Name;
                return new(Write([.. entries.Where(e => e.Name != dropped)]), $"zip: entry {dropped} dropped");
            case 3:
                var doubled = entries[random.Next(entries.Count)];
                var list = entries.ToList();
                list.Insert(random.Next(list.Count + 1), (doubled.Name, ByteMutations.Mutate(doubled.Bytes, random).Bytes));
                return new(Write(list), $"zip: entry {doubled.Name} twice");
            case 4:
                var shuffled = entries.OrderBy(_ => random.Next()).ToList();
                return new(Write(shuffled), "zip: entries reordered");
            case 5:
                return new(PatchHeaders(whole, random, centralOffset: 10, localOffset: 8, value: (ushort)(1 + random.Next(98))), "zip: unknown compression method");
            default:
                return new(PatchHeaders(whole, random, centralOffset: 24, localOffset: 22, value: null), "zip: an entry claims a huge length");
        }
    }

    /// <summary>Changes one entry's field in its central-directory header and its local header.</summary>
    static byte[] PatchHeaders(byte[] zip, Random random, int centralOffset, int localOffset, ushort? value)
    {
        var copy = zip.ToArray();
        var central = Signatures(copy, [0x50, 0x4B, 0x01, 0x02]);
        var local = Signatures(copy, [0x50, 0x4B, 0x03, 0x04]);
        var pick = random.Next(Math.Min(central.Count, local.Count));
        foreach (var (at, offset) in new[] { (central[pick], centralOffset), (local[pick], localOffset) })
        {
            if (value is { } method)
            {
                BitConverter.TryWriteBytes(copy.AsSpan(at + offset, 2), method);
            }
            else
            {
                BitConverter.TryWriteBytes(copy.AsSpan(at + offset, 4), random.Next(2) == 0 ? uint.MaxValue - 1 : 0x7FFF_FFFFu);
            }
        }
        return copy;
    }

    static List<int> Signatures(byte[] bytes, byte[] signature)
    {
        var found = new List<int>();
        for (var at = bytes.AsSpan().IndexOf(signature); at >= 0;)
        {
            found.Add(at);
            var next = bytes.AsSpan(at + 4).IndexOf(signature);
            at = next < 0 ? -1 : at + 4 + next;
        }
        return found;
    }

    /// <summary>Writes the entries stored as they are (cheap to write and read, so a run makes many mutants); damage to
    /// the zip itself is done on a deflated copy, so it reaches the inflater too.</summary>
    static byte[] Write(IEnumerable<(string Name, byte[] Bytes)> list, CompressionLevel level = CompressionLevel.NoCompression)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in list)
            {
                using var stream = zip.CreateEntry(name, level).Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }
}
