namespace Tintaria.Engine;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight line between the keys (quaternions: spherical).</summary>
    Linear,

    /// <summary>Cubic Hermite through the keys' tangents: eases in and out.</summary>
    Smooth,

    /// <summary>Holds a key's value until the next key.</summary>
    Stepped,
}
