/*
 * Converts meshes to and from a compact binary layout. Encode writes a fixed header with four
 * counts and then each array in a set order, with no markers between them. Decode validates the
 * header and counts, checks that the total length matches them exactly, and only then reads the
 * arrays. Both methods must list the fields in the same order, and the size constants must agree
 * with them. A change to the layout therefore touches Encode, Decode and the constants together.
 */
using System.Numerics;
using System.Text;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// Kind "Mesh": a little-endian binary entry. "TMSH", format version (uint16), then the counts of vertices,
/// indices, bone weights and bind poses (int32 each), then positions (3 floats a vertex), normals (3), colours
/// (4), the four texture-coordinate channels (2 each), the indices (int32), the bone weights (four pairs of
/// bone int32 and weight float) and the bind poses (16 floats, row by row). Bounds are worked out on reading.
/// </summary>
public sealed class MeshCodec : IAssetCodec
{
    const ushort FormatVersion = 1;
    /// <summary>
    /// Magic, version and four counts: 4 + 2 + 16 = 22 bytes.
    /// </summary>
    const int HeaderBytes = 4 + 2 + 4 * 4;
    /// <summary>
    /// Bytes for one vertex across all its arrays; with four texture-coordinate channels that is 4
    /// * (3 + 3 + 4 + 8) = 72.
    /// </summary>
    const int VertexBytes = 4 * (3 + 3 + 4 + 2 * Mesh.UVChannelCount);
    const int BoneWeightBytes = 4 * 8;
    const int BindPoseBytes = 4 * 16;
    static readonly byte[] Magic = "TMSH"u8.ToArray();

    public string Kind => "Mesh";

    public Type AssetType => typeof(Mesh);

    public string Extension => ".mesh";

    public byte[] Encode(Asset asset, IPackageWriteContext context)
    {
        var mesh = (Mesh)asset;
        using var buffer = new MemoryStream();
        // The inner using closes the writer, flushing it, before the buffer is turned into an
        // array; leaveOpen keeps the stream itself usable.
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            // A byte array is written raw, whereas writing a string would put a length before it.
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(mesh.VertexCount);
            w.Write(mesh.IndexCount);
            w.Write(mesh.BoneWeights.Length);
            w.Write(mesh.BindPoses.Length);
            foreach (var v in mesh.Vertices)
            {
                Write(w, v.X, v.Y, v.Z);
            }
            // Normals, colours and texture coordinates have no counts of their own. Each must hold
            // exactly VertexCount items, or Decode's length check refuses the entry.
            foreach (var n in mesh.Normals)
            {
                Write(w, n.X, n.Y, n.Z);
            }
            foreach (var c in mesh.Colors)
            {
                Write(w, c.X, c.Y, c.Z, c.W);
            }
            for (var channel = 0; channel < Mesh.UVChannelCount; channel++)
            {
                foreach (var uv in mesh.GetUVs(channel))
                {
                    Write(w, uv.X, uv.Y);
                }
            }
            foreach (var i in mesh.Triangles)
            {
                w.Write(i);
            }
            foreach (var b in mesh.BoneWeights)
            {
                // Each bone index is followed directly by its weight, the order in which Decode
                // passes them to the BoneWeight constructor.
                foreach (var (bone, weight) in new[] { (b.Bone0, b.Weight0), (b.Bone1, b.Weight1), (b.Bone2, b.Weight2), (b.Bone3, b.Weight3) })
                {
                    w.Write(bone);
                    w.Write(weight);
                }
            }
            foreach (var m in mesh.BindPoses)
            {
                Write(w, m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
            }
        }
        return buffer.ToArray();
    }

    public Asset Decode(ReadOnlyMemory<byte> bytes, PackageAssetInfo info, IPackageReadContext context)
    {
        using var r = new BinaryReader(new MemoryStream(bytes.ToArray(), writable: false));
        // The length test guarantees that the whole header can be read without running off the
        // end.
        if (bytes.Length < HeaderBytes || !r.ReadBytes(4).AsSpan().SequenceEqual(Magic))
        {
            throw new PackageException("the mesh entry does not start with \"TMSH\"");
        }
        var version = r.ReadUInt16();
        // Only a higher version is refused; a lower one would be read with this same layout.
        if (version > FormatVersion)
        {
            throw new PackageException($"the mesh uses mesh format {version}, newer than this app reads ({FormatVersion})");
        }
        // Tuple items are evaluated from left to right, so the counts arrive in the order Encode
        // wrote them.
        var (vertices, indices, weights, poses) = (r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        // Indices must form whole triangles, and bone weights are either absent or one for each
        // vertex.
        if (vertices is < 0 or > Mesh.MaxVertices || indices < 0 || indices % 3 != 0 || (weights != 0 && weights != vertices) || poses is < 0 or > 1024)
        {
            throw new PackageException($"the mesh's counts are not sound ({vertices} vertices, {indices} indices, {weights} bone weights, {poses} bind poses)");
        }
        // Worked out in long because large counts overflow an int: 600,000,000 indices alone need
        // 2.4 billion bytes. One triangle with 3 vertices and no bones needs 22 + 3 * 72 + 3 * 4 =
        // 250.
        var expected = HeaderBytes + (long)vertices * VertexBytes + (long)indices * 4 + (long)weights * BoneWeightBytes + (long)poses * BindPoseBytes;
        // Refuses both short entries and trailing bytes before any array is allocated, so a false
        // count cannot cause a huge allocation.
        if (bytes.Length != expected)
        {
            throw new PackageException($"the mesh entry holds {bytes.Length} bytes where its counts need {expected}");
        }
        var mesh = new Mesh(info.Name);
        // All the reads below share one reader, so their order is the file's order; moving one
        // would shift every array after it.
        mesh.SetVertices(Read(vertices, () => new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
        mesh.SetNormals(Read(vertices, () => new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
        mesh.SetColors(Read(vertices, () => new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
        for (var channel = 0; channel < Mesh.UVChannelCount; channel++)
        {
            mesh.SetUVs(channel, Read(vertices, () => new Vector2(r.ReadSingle(), r.ReadSingle())));
        }
        mesh.SetTriangles(Read(indices, r.ReadInt32));
        mesh.BoneWeights = Read(weights, () => new BoneWeight(r.ReadInt32(), r.ReadSingle(), r.ReadInt32(), r.ReadSingle(),
            r.ReadInt32(), r.ReadSingle(), r.ReadInt32(), r.ReadSingle()));
        mesh.BindPoses = Read(poses, () => new Matrix4x4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
            r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
            r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Calls next once for each item in index order, which keeps the shared reader in step. A count
    /// of 0 reads nothing and gives an empty array.
    /// </summary>
    static T[] Read<T>(int count, Func<T> next)
    {
        var items = new T[count];
        for (var i = 0; i < count; i++)
        {
            items[i] = next();
        }
        return items;
    }

    static void Write(BinaryWriter w, params ReadOnlySpan<float> values)
    {
        foreach (var v in values)
        {
            w.Write(v);
        }
    }
}
