using System.Numerics;

namespace Tintaria.Host;

/// <summary>A box in its object's local space: a centre and a size (a unit cube, or its object's mesh bounds).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;
    bool fitted;

    public Vector3 Center { get => center; set => center = value; }

    public Vector3 Size { get => size; set => size = value; }

    /// <summary>A new box takes the bounds of its object's mesh, when it has one.</summary>
    protected override void Awake()
    {
        if (!fitted && GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
        {
            center = mesh.Bounds.Center;
            size = mesh.Bounds.Size;
        }
        fitted = true;
    }

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        // Slabs: the ray is inside the box between the latest entry and the earliest exit.
        var min = center - size * 0.5f;
        var max = center + size * 0.5f;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        normal = default;
        var enterNormal = default(Vector3);
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    t = 0;
                    return false;
                }
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > enter)
            {
                enter = t1;
                enterNormal = default;
                enterNormal[axis] = sign;
            }
            exit = MathF.Min(exit, t2);
        }
        if (enter > exit || exit < 0)
        {
            t = 0;
            return false;
        }
        // From inside the box the ray hits where it leaves.
        t = enter >= 0 ? enter : exit;
        normal = enter >= 0 ? enterNormal : -direction;
        return true;
    }
}
