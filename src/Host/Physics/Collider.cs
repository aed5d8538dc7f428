using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>A shape that rays can hit (for picking). Only enabled colliders on active objects are hit.</summary>
public abstract class Collider : Behaviour
{
    static readonly List<Collider> Live = [];

    internal static List<Collider> All => Live;

    /// <summary>
    /// The nearest distance along <paramref name="ray"/> (world space) at which it meets this shape, with the
    /// world normal there; false when it misses.
    /// </summary>
    public bool Raycast(Ray ray, out float distance, out Vector3 normal)
    {
        var toWorld = Transform.LocalToWorld;
        distance = 0;
        normal = default;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
        {
            return false;
        }
        // Intersect in local space; t along the local direction is the same parameter as along the world one.
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!IntersectLocal(origin, direction, out var t, out var localNormal) || t < 0)
        {
            return false;
        }
        distance = t;
        // Normals go to world space with the inverse transpose.
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        return true;
    }

    /// <summary>Ray against the shape in local space: <paramref name="t"/> such that origin + t·direction is on it.</summary>
    protected abstract bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
