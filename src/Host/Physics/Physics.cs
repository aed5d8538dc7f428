using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>Ray queries against the enabled colliders of the running world's active objects.</summary>
public static class Physics
{
    /// <summary>The nearest hit within <paramref name="maxDistance"/> on a layer in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        var world = World.Current;
        hit = default;
        var best = maxDistance;
        var found = false;
        foreach (var collider in Collider.All)
        {
            if (collider.World != world || (layerMask & (1 << collider.SceneObject.Layer)) == 0)
            {
                continue;
            }
            if (collider.Raycast(ray, out var distance, out var normal) && distance <= best)
            {
                best = distance;
                hit = new RaycastHit(collider, ray.GetPoint(distance), normal, distance);
                found = true;
            }
        }
        return found;
    }
}
