using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// Triangles with per-vertex positions, normals, colours and four texture-coordinate channels. Every channel
/// always holds one entry per vertex (missing ones default to up-normals, white and zero coordinates), so the
/// channels can be rewritten in place each frame through the spans and <see cref="MarkDirty"/> without
/// allocating; changes reach the graphics device before the next draw. Indices are 16-bit on the device, so a
/// mesh holds at most 65 535 vertices.
/// </summary>
public sealed class Mesh : Asset
{
    public const int MaxVertices = ushort.MaxValue;
    public const int UVChannelCount = 4;

    Vector3[] positions = [];
    Vector3[] normals = [];
    Vector4[] colors = [];
    readonly Vector2[][] uvs = [[], [], [], []];
    int[] indices = [];
    Bounds bounds;
    bool boundsStale;

    [NonSerialized]
    MeshBuffers? buffers;

    [NonSerialized]
    MeshChannels dirty = MeshChannels.All;

    public Mesh(string name = "") => Name = name;

    /// <summary>A copy with the same vertices, channels and triangles (a renderer's own instance).</summary>
    public Mesh(Mesh other)
        : this(other.Name)
    {
        positions = (Vector3[])other.positions.Clone();
        normals = (Vector3[])other.normals.Clone();
        colors = (Vector4[])other.colors.Clone();
        for (var i = 0; i < UVChannelCount; i++)
        {
            uvs[i] = (Vector2[])other.uvs[i].Clone();
        }
        indices = (int[])other.indices.Clone();
        bounds = other.Bounds;
        BoneWeights = (BoneWeight[])other.BoneWeights.Clone();
        BindPoses = (Matrix4x4[])other.BindPoses.Clone();
    }

    public int VertexCount => positions.Length;

    public int IndexCount => indices.Length;

    /// <summary>Vertex positions in object space, writable in place (call <see cref="MarkDirty"/> after).</summary>
    public Span<Vector3> Vertices => positions;

    public Span<Vector3> Normals => normals;

    /// <summary>Straight RGBA colours, 0 to 1.</summary>
    public Span<Vector4> Colors => colors;

    public Span<Vector2> UV => uvs[0];

    public Span<Vector2> UV2 => uvs[1];

    public Span<Vector2> UV3 => uvs[2];

    public Span<Vector2> UV4 => uvs[3];

    /// <summary>Three indices per triangle, counter-clockwise when seen from the front.</summary>
    public ReadOnlySpan<int> Triangles => indices;

    /// <summary>For skinning: up to four bones per vertex (one entry per vertex, or none).</summary>
    public BoneWeight[] BoneWeights { get; set; } = [];

    /// <summary>For skinning: per bone, the inverse of its placement relative to the mesh at binding time.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    /// <summary>The texture coordinates of channel 0 to 3.</summary>
    public Span<Vector2> GetUVs(int channel) => uvs[CheckChannel(channel)];

    public Bounds Bounds
    {
        get
        {
            if (boundsStale)
            {
                RecalculateBounds();
            }
            return bounds;
        }
    }

    /// <summary>A copy of the positions (allocates; use <see cref="Vertices"/> on hot paths).</summary>
    public Vector3[] GetVertices() => (Vector3[])positions.Clone();

    /// <summary>Sets the vertex positions. A new vertex count resizes every other channel, keeping what fits.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        if (values.Length > MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, got {values.Length}.");
        }
        if (values.Length != positions.Length)
        {
            positions = new Vector3[values.Length];
            Resize(ref normals, Vector3.UnitY);
            Resize(ref colors, Vector4.One);
            for (var i = 0; i < UVChannelCount; i++)
            {
                Resize(ref uvs[i], Vector2.Zero);
            }
            dirty = MeshChannels.All;
        }
        values.CopyTo(positions);
        MarkDirty(MeshChannels.Positions);
    }

    public void SetNormals(ReadOnlySpan<Vector3> values) => CopyChannel(values, normals, MeshChannels.Normals);

    public void SetColors(ReadOnlySpan<Vector4> values) => CopyChannel(values, colors, MeshChannels.Colors);

    /// <summary>Copies coordinates into channel 0 to 3; the same source may go to several channels.</summary>
    public void SetUVs(int channel, ReadOnlySpan<Vector2> values) =>
        CopyChannel(values, uvs[CheckChannel(channel)], (MeshChannels)((int)MeshChannels.UV << channel));

    public void SetTriangles(ReadOnlySpan<int> values)
    {
        if (values.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangles need three indices each, got {values.Length}.");
        }
        foreach (var i in values)
        {
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentException($"Index {i} is outside the mesh's {positions.Length} vertices.");
            }
        }
        if (values.Length != indices.Length)
        {
            indices = new int[values.Length];
        }
        values.CopyTo(indices);
        MarkDirty(MeshChannels.Indices);
    }

    /// <summary>Says which channels were written in place, so they are sent to the device before the next draw.</summary>
    public void MarkDirty(MeshChannels channels = MeshChannels.All)
    {
        dirty |= channels;
        if ((channels & MeshChannels.Positions) != 0)
        {
            boundsStale = true;
        }
    }

    public void RecalculateBounds()
    {
        bounds = Bounds.Enclosing(positions);
        boundsStale = false;
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' area-weighted normals.</summary>
    public void RecalculateNormals()
    {
        Array.Clear(normals);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var (a, b, c) = (indices[t], indices[t + 1], indices[t + 2]);
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        MarkDirty(MeshChannels.Normals);
    }

    /// <summary>The device buffers, brought up to date. Needs an open window.</summary>
    internal MeshBuffers Upload()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        buffers ??= new MeshBuffers();
        if (dirty != MeshChannels.None)
        {
            buffers.Update(positions, normals, colors, uvs, indices, dirty);
            dirty = MeshChannels.None;
        }
        return buffers;
    }

    protected override void OnRelease()
    {
        buffers?.Dispose();
        buffers = null;
    }

    void CopyChannel<T>(ReadOnlySpan<T> values, T[] target, MeshChannels channel)
    {
        if (values.Length != target.Length)
        {
            throw new ArgumentException($"{Name}: the {channel} channel needs {target.Length} values (one per vertex), got {values.Length}.");
        }
        values.CopyTo(target);
        MarkDirty(channel);
    }

    void Resize<T>(ref T[] channel, T fill)
    {
        var old = channel;
        channel = new T[positions.Length];
        Array.Fill(channel, fill);
        old.AsSpan(0, Math.Min(old.Length, channel.Length)).CopyTo(channel);
    }

    static int CheckChannel(int channel)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(channel);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(channel, UVChannelCount);
        return channel;
    }
}
