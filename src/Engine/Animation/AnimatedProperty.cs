namespace Tintaria.Engine;

/// <summary>What a track of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Keys are quaternions (x, y, z, w).</summary>
    LocalRotation,

    /// <summary>Keys are Euler angles in degrees, interpolated per angle (so turns beyond 180° are kept).</summary>
    LocalEulerAngles,

    LocalScale,

    /// <summary>The object's active flag; always stepped.</summary>
    Active,

    /// <summary>A component's enabled flag; always stepped.</summary>
    Enabled,

    /// <summary>A float (or double) field of a component, by name.</summary>
    Field,
}
