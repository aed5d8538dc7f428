using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;

namespace Tintaria.Tools.Library.Models;

/// <summary>
/// A chain of bones laid along a line (a fish's spine, a tail from root to tip), each the child of the one before,
/// and the skinning that lets a mesh bend with it: every vertex follows the two bones either side of its place
/// along the line.
/// </summary>
public sealed class BoneChain
{
    BoneChain(IReadOnlyList<SceneObject> bones, Vector3 start, Vector3 end)
    {
        Bones = bones;
        Start = start;
        End = end;
    }

    /// <summary>The bones, first at the chain's start.</summary>
    public IReadOnlyList<SceneObject> Bones { get; }

    public Vector3 Start { get; }

    public Vector3 End { get; }

    /// <summary>Adds <paramref name="count"/> bones named <paramref name="name"/>0, 1, … under <paramref name="parent"/>,
    /// evenly from <paramref name="start"/> to <paramref name="end"/> (in the parent's space).</summary>
    public static BoneChain Create(SceneObject parent, string name, Vector3 start, Vector3 end, int count)
    {
        var bones = new List<SceneObject>();
        var step = (end - start) / count;
        var holder = parent;
        for (var i = 0; i < count; i++)
        {
            var bone = Template.AddChild(holder, name + i);
            bone.Transform.LocalPosition = i == 0 ? start : step;
            bones.Add(bone);
            holder = bone;
        }
        return new BoneChain(bones, start, end);
    }

    /// <summary>Skins <paramref name="mesh"/>, whose object is <paramref name="owner"/>: weights by the place of each
    /// vertex along the chain, bind poses from the bones' placement now.</summary>
    public void Skin(Mesh mesh, SceneObject owner)
    {
        var meshToRoot = owner.Transform.LocalToWorld;
        var chainToRoot = Bones[0].Transform.Parent!.LocalToWorld;
        Matrix4x4.Invert(chainToRoot, out var rootToChain);
        var axis = End - Start;
        var lengthSquared = MathF.Max(axis.LengthSquared(), 1e-12f);
        var weights = new BoneWeight[mesh.VertexCount];
        var vertices = mesh.Vertices;
        for (var v = 0; v < vertices.Length; v++)
        {
            var inChain = Vector3.Transform(Vector3.Transform(vertices[v], meshToRoot), rootToChain);
            var t = Math.Clamp(Vector3.Dot(inChain - Start, axis) / lengthSquared, 0, 1) * Bones.Count;
            var lower = Math.Min((int)MathF.Floor(t - 0.5f), Bones.Count - 1);
            if (lower < 0)
            {
                weights[v] = new BoneWeight(0, 1);
                continue;
            }
            var upper = Math.Min(lower + 1, Bones.Count - 1);
            var blend = Math.Clamp(t - 0.5f - lower, 0, 1);
            weights[v] = upper == lower ? new BoneWeight(lower, 1) : new BoneWeight(lower, 1 - blend, upper, blend);
        }
        mesh.BoneWeights = weights;
        mesh.BindPoses = Bones.Select(b => Matrix4x4.Invert(b.Transform.LocalToWorld, out var inverse)
            ? meshToRoot * inverse
            : Matrix4x4.Identity).ToArray();
    }

    public Transform?[] Transforms => [.. Bones.Select(b => b.Transform)];
}
