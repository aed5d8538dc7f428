/*
 * Encloses a transformed local box in a world-aligned one, moving its centre and extents instead
 * of its eight corners.
 */
using System.Numerics;

namespace Tintaria.Host;

static class WorldBounds
{
    /// <summary>The axis-aligned box around a local box placed by <paramref name="toWorld"/>.</summary>
    public static Bounds Of(Bounds local, in Matrix4x4 toWorld)
    {
        var center = Vector3.Transform(local.Center, toWorld);
        var e = local.Extents;
        // Absolute values stop opposite axes cancelling: extents (1, 2, 0) turned 90° about Z
        // become (2, 1, 0).
        var extents = new Vector3(
            MathF.Abs(toWorld.M11) * e.X + MathF.Abs(toWorld.M21) * e.Y + MathF.Abs(toWorld.M31) * e.Z,
            MathF.Abs(toWorld.M12) * e.X + MathF.Abs(toWorld.M22) * e.Y + MathF.Abs(toWorld.M32) * e.Z,
            MathF.Abs(toWorld.M13) * e.X + MathF.Abs(toWorld.M23) * e.Y + MathF.Abs(toWorld.M33) * e.Z);
        return new Bounds(center, extents);
    }
}
