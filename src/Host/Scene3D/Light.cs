using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// A directional light: shines along its object's local -Z (the way a camera with the same rotation looks).
/// The lit shaders use the first enabled light of the running world, or <see cref="RenderSettings"/> without one.
/// </summary>
public sealed class Light : Behaviour
{
    static readonly List<Light> Live = [];

    Vector4 color = Vector4.One;
    float intensity = 1f;

    /// <summary>Straight RGBA, 0 to 1.</summary>
    public Vector4 Color { get => color; set => color = value; }

    public float Intensity { get => intensity; set => intensity = value; }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => -Transform.Forward;

    internal static Light? Active(World? world)
    {
        foreach (var light in Live)
        {
            if (light.World == world)
            {
                return light;
            }
        }
        return null;
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
