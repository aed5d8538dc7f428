using System.Numerics;

namespace Tintaria.Engine;

/// <summary>
/// One animated property of one object: the object's path relative to the animated object ("" for itself,
/// "Body/Tail" for a descendant), what is driven, and the keys in time order.
/// </summary>
[Serializable]
public sealed class AnimationTrack
{
    /// <summary>Names from the animated object down to the target, separated by "/"; empty for the object itself.</summary>
    public string Path { get; set; } = "";

    public AnimatedProperty Property { get; set; }

    /// <summary>The component's type name (short or full) for <see cref="AnimatedProperty.Enabled"/> and <see cref="AnimatedProperty.Field"/>.</summary>
    public string Component { get; set; } = "";

    /// <summary>The field's name for <see cref="AnimatedProperty.Field"/>.</summary>
    public string Field { get; set; } = "";

    public CurveInterpolation Interpolation { get; set; }

    public List<Keyframe> Keys { get; set; } = [];

    /// <summary>Flags only ever jump from one key to the next.</summary>
    public bool IsStepped => Interpolation == CurveInterpolation.Stepped || Property is AnimatedProperty.Active or AnimatedProperty.Enabled;

    /// <summary>The value at <paramref name="time"/>; before the first key and after the last the end keys hold.</summary>
    public Vector4 Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0)
        {
            return default;
        }
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }
        var i = SegmentAt(time);
        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var s = span > 0 ? (time - a.Time) / span : 1f;
        if (IsStepped)
        {
            return a.Value;
        }
        if (Interpolation == CurveInterpolation.Linear)
        {
            return Property == AnimatedProperty.LocalRotation ? Slerp(a.Value, b.Value, s) : Vector4.Lerp(a.Value, b.Value, s);
        }
        var value = Hermite(a.Value, a.OutTangent * span, b.Value, b.InTangent * span, s);
        return Property == AnimatedProperty.LocalRotation ? Vector4.Normalize(value) : value;
    }

    /// <summary>Builds a track's keys from time and value pairs: sorted by time, with the slopes a smooth curve
    /// needs. Slopes are flat at both ends and at turning points and otherwise follow the neighbours, limited so
    /// that the curve never overshoots a key (monotone cubic).</summary>
    public static List<Keyframe> MakeKeys(IEnumerable<(float Time, Vector4 Value)> points, AnimatedProperty property)
    {
        var sorted = points.OrderBy(p => p.Time).ToList();
        if (property == AnimatedProperty.LocalRotation)
        {
            // Neighbouring quaternions in one hemisphere, so the curve takes the short way round.
            for (var i = 1; i < sorted.Count; i++)
            {
                if (Vector4.Dot(sorted[i - 1].Value, sorted[i].Value) < 0)
                {
                    sorted[i] = (sorted[i].Time, -sorted[i].Value);
                }
            }
        }
        var keys = new List<Keyframe>(sorted.Count);
        for (var i = 0; i < sorted.Count; i++)
        {
            var slope = i > 0 && i < sorted.Count - 1 ? InnerSlope(sorted[i - 1], sorted[i], sorted[i + 1]) : Vector4.Zero;
            keys.Add(new Keyframe(sorted[i].Time, sorted[i].Value, slope, slope));
        }
        return keys;
    }

    static Vector4 InnerSlope((float Time, Vector4 Value) before, (float Time, Vector4 Value) at, (float Time, Vector4 Value) after)
    {
        var span0 = at.Time - before.Time;
        var span1 = after.Time - at.Time;
        if (span0 <= 0 || span1 <= 0)
        {
            return Vector4.Zero;
        }
        var d0 = (at.Value - before.Value) / span0;
        var d1 = (after.Value - at.Value) / span1;
        var central = (after.Value - before.Value) / (span0 + span1);
        return new Vector4(Limit(d0.X, d1.X, central.X), Limit(d0.Y, d1.Y, central.Y), Limit(d0.Z, d1.Z, central.Z), Limit(d0.W, d1.W, central.W));
    }

    static float Limit(float d0, float d1, float central)
    {
        if (d0 * d1 <= 0)
        {
            return 0;
        }
        var bound = 3 * MathF.Min(MathF.Abs(d0), MathF.Abs(d1));
        return Math.Clamp(central, -bound, bound);
    }

    int SegmentAt(float time)
    {
        // The last key at or before the time; the caller has ruled out both ends.
        int lo = 0, hi = Keys.Count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (Keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    static Vector4 Hermite(Vector4 p0, Vector4 m0, Vector4 p1, Vector4 m1, float s)
    {
        var s2 = s * s;
        var s3 = s2 * s;
        return ((2 * s3) - (3 * s2) + 1) * p0 + (s3 - (2 * s2) + s) * m0 + ((-2 * s3) + (3 * s2)) * p1 + (s3 - s2) * m1;
    }

    static Vector4 Slerp(Vector4 a, Vector4 b, float s)
    {
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), s);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
