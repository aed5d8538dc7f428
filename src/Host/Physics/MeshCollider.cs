/*
 * Tests a ray against a triangle mesh by trying each triangle in turn and keeping the nearest hit,
 * so the cost grows with the triangle count. Collider.Raycast calls IntersectLocal with the ray
 * already in local space, then turns the result into a world distance and unit normal. Triangle
 * does the test for one face.
 */
using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>The triangles of a mesh, both sides; without a mesh of its own it uses its object's <see cref="MeshFilter"/> mesh.</summary>
public sealed class MeshCollider : Collider
{
    Mesh? sharedMesh;

    public Mesh? SharedMesh
    {
        // Looked up on each read, so a change of the filter's mesh counts from the next ray;
        // setting null returns to that fallback.
        get => sharedMesh.IsAlive() ? sharedMesh : GetComponent<MeshFilter>()?.SharedMesh;
        set => sharedMesh = value;
    }

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        if (SharedMesh is not { } mesh)
        {
            return false;
        }
        var p = mesh.Vertices;
        var tri = mesh.Triangles;
        for (var i = 0; i + 2 < tri.Length; i += 3)
        {
            if (Triangle(origin, direction, p[tri[i]], p[tri[i + 1]], p[tri[i + 2]], out var hit) && hit < t)
            {
                t = hit;
                // Left unnormalised, since Collider.Raycast normalises after its transform.
                normal = Vector3.Cross(p[tri[i + 1]] - p[tri[i]], p[tri[i + 2]] - p[tri[i]]);
            }
        }
        if (float.IsPositiveInfinity(t))
        {
            return false;
        }
        // Face the normal towards where the ray came from.
        if (Vector3.Dot(normal, direction) > 0)
        {
            normal = -normal;
        }
        return true;
    }

    // Möller–Trumbore.
    static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // Near zero, the ray runs parallel to the face or the triangle has no area; the sign is
        // ignored, so both sides hit.
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1)
        {
            return false;
        }
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1)
        {
            return false;
        }
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}
