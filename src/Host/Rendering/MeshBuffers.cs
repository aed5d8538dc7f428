/*
 * Mirrors a mesh's arrays into device buffers and draws them. Update compares the position count
 * with the last one: a difference frees the buffers and loads every vertex channel anew, while an
 * equal count rewrites just the channels flagged dirty. Indices follow in both cases, narrowed to
 * 16 bits. Draw then needs only the vertex array, which remembers its attribute and index buffers.
 */
using System.Numerics;
using Raylib_cs;

namespace Tintaria.Host;

/// <summary>
/// A mesh's vertex array on the graphics device: one buffer per channel at the attribute locations the built-in
/// shaders declare (<see cref="VertexAttributes"/>), and a 16-bit index buffer. Channels are rewritten in place
/// when the vertex count stays the same.
/// </summary>
sealed class MeshBuffers : IDisposable
{
    const int ChannelCount = 7;
    readonly uint[] vbos = new uint[ChannelCount];
    uint vao;
    uint ebo;
    /// <summary>
    /// -1 stands for nothing loaded; it differs from any array length, so the next Update takes the
    /// rebuild path.
    /// </summary>
    int vertexCount = -1;
    ushort[] shortIndices = [];

    public int IndexCount { get; private set; }

    public bool IsEmpty => vao == 0 || IndexCount == 0;

    public unsafe void Update(Vector3[] positions, Vector3[] normals, Vector4[] colors, Vector2[][] uvs, int[] indices, MeshChannels dirty)
    {
        if (positions.Length != vertexCount)
        {
            Dispose();
            vertexCount = positions.Length;
            if (vertexCount == 0)
            {
                return;
            }
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            vbos[0] = Load(positions, VertexAttributes.Position, 3);
            vbos[1] = Load(normals, VertexAttributes.Normal, 3);
            vbos[2] = Load(colors, VertexAttributes.Color, 4);
            for (var i = 0; i < Mesh.UVChannelCount; i++)
            {
                vbos[3 + i] = Load(uvs[i], VertexAttributes.UV + i, 2);
            }
            Rlgl.DisableVertexArray();
            // The vertex channels were just loaded whole, so the caller's flags are replaced.
            // Dispose dropped the index buffer too, so indices must be sent even if the caller did
            // not flag them.
            dirty = MeshChannels.Indices;
        }
        if (vertexCount == 0)
        {
            return;
        }
        Refresh(dirty, MeshChannels.Positions, 0, positions);
        Refresh(dirty, MeshChannels.Normals, 1, normals);
        Refresh(dirty, MeshChannels.Colors, 2, colors);
        for (var i = 0; i < Mesh.UVChannelCount; i++)
        {
            // Relies on the UV flags being consecutive bits: i = 2 gives 8 << 2 = 32, which is
            // UV3, kept in slot 5.
            Refresh(dirty, (MeshChannels)((int)MeshChannels.UV << i), 3 + i, uvs[i]);
        }
        if ((dirty & MeshChannels.Indices) != 0)
        {
            UpdateIndices(indices);
        }
    }

    public void Draw()
    {
        if (IsEmpty)
        {
            return;
        }
        Rlgl.EnableVertexArray(vao);
        unsafe
        {
            // With an index buffer bound through the vertex array, the null pointer means an
            // offset of zero into that buffer.
            Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        }
        Rlgl.DisableVertexArray();
    }

    unsafe void UpdateIndices(int[] indices)
    {
        if (shortIndices.Length != indices.Length)
        {
            shortIndices = new ushort[indices.Length];
        }
        for (var i = 0; i < indices.Length; i++)
        {
            shortIndices[i] = (ushort)indices[i];
        }
        fixed (ushort* data = shortIndices)
        {
            // An unchanged count fits the existing buffer and is overwritten in place; any other
            // count needs a new buffer.
            if (indices.Length == IndexCount && ebo != 0)
            {
                Rlgl.UpdateVertexBufferElements(ebo, data, indices.Length * sizeof(ushort), 0);
            }
            else
            {
                // The index buffer binding is recorded in the bound vertex array, so it must be
                // bound while the new buffer loads, or Draw would not find it.
                Rlgl.EnableVertexArray(vao);
                if (ebo != 0)
                {
                    Rlgl.UnloadVertexBuffer(ebo);
                    ebo = 0;
                }
                if (indices.Length > 0)
                {
                    ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), true);
                }
                Rlgl.DisableVertexArray();
            }
        }
        IndexCount = indices.Length;
    }

    void Refresh<T>(MeshChannels dirty, MeshChannels channel, int slot, T[] values) where T : unmanaged
    {
        if ((dirty & channel) == 0)
        {
            return;
        }
        unsafe
        {
            fixed (T* data = values)
            {
                Rlgl.UpdateVertexBuffer(vbos[slot], data, values.Length * sizeof(T), 0);
            }
        }
    }

    /// <summary>
    /// Needs the vertex array bound by the caller. Loading leaves the new buffer bound, and the
    /// attribute call ties that buffer to the location; stride 0 means tightly packed values.
    /// </summary>
    static unsafe uint Load<T>(T[] values, int location, int components) where T : unmanaged
    {
        uint id;
        fixed (T* data = values)
        {
            id = Rlgl.LoadVertexBuffer(data, values.Length * sizeof(T), true);
        }
        Rlgl.SetVertexAttribute((uint)location, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return id;
    }

    public void Dispose()
    {
        // Without an open window no device call is made; zeroing the ids makes IsEmpty true, so
        // Draw does nothing.
        if (!HostWindow.IsOpen)
        {
            vao = ebo = 0;
            return;
        }
        for (var i = 0; i < vbos.Length; i++)
        {
            if (vbos[i] != 0)
            {
                Rlgl.UnloadVertexBuffer(vbos[i]);
                vbos[i] = 0;
            }
        }
        if (ebo != 0)
        {
            Rlgl.UnloadVertexBuffer(ebo);
            ebo = 0;
        }
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            vao = 0;
        }
        vertexCount = -1;
        IndexCount = 0;
    }
}
