using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows up to four bone objects, weighted, from the pose the mesh's
/// bind poses describe. Skinning runs on the CPU, once per frame, into this renderer's own copy of the mesh,
/// which is drawn in world space.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? sharedMesh;

    // Bones are kept as objects so that a copied template points at its own bones.
    SceneObject?[] bones = [];

    [NonSerialized]
    Mesh? skinned;

    [NonSerialized]
    Mesh? skinnedFrom;

    [NonSerialized]
    long skinnedFrame = -1;

    [NonSerialized]
    Matrix4x4[] boneMatrices = [];

    public Mesh? SharedMesh { get => sharedMesh.IsAlive() ? sharedMesh : null; set => sharedMesh = value; }

    /// <summary>The bone transforms, indexed like the mesh's bind poses and bone weights.</summary>
    public Transform?[] Bones
    {
        get => bones.Select(b => b.IsAlive() ? b.Transform : null).ToArray();
        set => bones = value.Select(t => t?.SceneObject).ToArray();
    }

    public override Bounds Bounds => Skin() is { } mesh ? mesh.Bounds : new Bounds(Transform.Position, default);

    internal override void Draw(in DrawContext context, bool transparent) => DrawSlots(Skin(), Matrix4x4.Identity, context, transparent);

    /// <summary>The mesh in this frame's pose, in world space; the shared mesh unskinned when bones are missing.</summary>
    Mesh? Skin()
    {
        var source = SharedMesh;
        if (source is null)
        {
            return null;
        }
        var frame = World?.Clock.FrameCount ?? -1;
        if (skinned is not null && skinnedFrom == source && skinnedFrame == frame)
        {
            return skinned;
        }
        if (skinned is null || skinnedFrom != source || skinned.VertexCount != source.VertexCount)
        {
            skinned = new Mesh(source) { Name = source.Name + " (Skinned)" };
            skinnedFrom = source;
        }
        skinnedFrame = frame;
        if (!PrepareBones(source))
        {
            CopyPlaced(source, skinned, Transform.LocalToWorld);
            return skinned;
        }
        SkinVertices(source, skinned);
        return skinned;
    }

    bool PrepareBones(Mesh source)
    {
        var poses = source.BindPoses;
        if (poses.Length == 0 || source.BoneWeights.Length != source.VertexCount || bones.Length < poses.Length)
        {
            return false;
        }
        if (boneMatrices.Length != poses.Length)
        {
            boneMatrices = new Matrix4x4[poses.Length];
        }
        for (var i = 0; i < poses.Length; i++)
        {
            var bone = bones[i];
            boneMatrices[i] = poses[i] * (bone.IsAlive() ? bone.Transform.LocalToWorld : Transform.LocalToWorld);
        }
        return true;
    }

    void SkinVertices(Mesh source, Mesh target)
    {
        var weights = source.BoneWeights;
        var positions = source.Vertices;
        var normals = source.Normals;
        var outPositions = target.Vertices;
        var outNormals = target.Normals;
        for (var v = 0; v < positions.Length; v++)
        {
            var w = weights[v];
            var m = Weighted(w.Bone0, w.Weight0) + Weighted(w.Bone1, w.Weight1) + Weighted(w.Bone2, w.Weight2) + Weighted(w.Bone3, w.Weight3);
            outPositions[v] = Vector3.Transform(positions[v], m);
            var n = Vector3.TransformNormal(normals[v], m);
            outNormals[v] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        target.MarkDirty(MeshChannels.Positions | MeshChannels.Normals);
    }

    Matrix4x4 Weighted(int bone, float weight) =>
        weight == 0 || (uint)bone >= (uint)boneMatrices.Length ? default : boneMatrices[bone] * weight;

    static void CopyPlaced(Mesh source, Mesh target, in Matrix4x4 toWorld)
    {
        var positions = source.Vertices;
        var normals = source.Normals;
        for (var v = 0; v < positions.Length; v++)
        {
            target.Vertices[v] = Vector3.Transform(positions[v], toWorld);
            target.Normals[v] = Vector3.Normalize(Vector3.TransformNormal(normals[v], toWorld));
        }
        target.MarkDirty(MeshChannels.Positions | MeshChannels.Normals);
    }

    protected override void OnDestroy()
    {
        if (skinned is not null)
        {
            World?.DestroyImmediate(skinned);
        }
    }
}
