using System.Numerics;

namespace Tintaria.Engine;

/// <summary>
/// One key of a track: a value at a time with the slopes (value units per second) that a smooth curve enters and
/// leaves it with. Vectors use as many components as the property has (x for a float or a flag, xyz for
/// positions, xyzw for quaternions). Plain public fields, so packages store keys as they are.
/// </summary>
public struct Keyframe(float time, Vector4 value, Vector4 inTangent = default, Vector4 outTangent = default)
{
    public float Time = time;
    public Vector4 Value = value;
    public Vector4 InTangent = inTangent;
    public Vector4 OutTangent = outTangent;
}
