using System.Numerics;

namespace Tintaria.Engine;

/// <summary>
/// A keyframed animation: a length, whether it loops, tracks that drive properties of the animated object and
/// its descendants, and events at marked times. Played by an <see cref="Animator"/>. Made of plain data, so
/// content packages store clips like any data asset.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length, bool isLooping = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Name = name;
        Length = length;
        IsLooping = isLooping;
    }

    /// <summary>Seconds of one pass; keys and events later than this are never reached.</summary>
    public float Length { get; set; }

    public bool IsLooping { get; set; }

    public List<AnimationTrack> Tracks { get; set; } = [];

    /// <summary>Kept in time order by <see cref="AddEvent"/>; events at equal times fire in the order added.</summary>
    public List<AnimationEvent> Events { get; set; } = [];

    /// <summary>A package may store null for an entry or a text; the animator takes every track, event and name as given.</summary>
    public override string? ReadProblem()
    {
        if (Tracks.IndexOf(null!) is var track and >= 0)
        {
            return $"track {track} is empty";
        }
        if (Tracks.FindIndex(t => t.Path is null || t.Component is null || t.Field is null) is var unnamed and >= 0)
        {
            return $"track {unnamed} has no path, component or field name";
        }
        if (Events.FindIndex(e => e is null || e.Operation is null || e.StringArgument is null) is var e and >= 0)
        {
            return $"event {e} is empty or names no operation";
        }
        return null;
    }

    public AnimationTrack AddPositionCurve(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(path, AnimatedProperty.LocalPosition, interpolation, keys.Select(k => (k.Time, new Vector4(k.Value, 0))));

    public AnimationTrack AddRotationCurve(string path, CurveInterpolation interpolation, params (float Time, Quaternion Value)[] keys) =>
        Add(path, AnimatedProperty.LocalRotation, interpolation, keys.Select(k => (k.Time, new Vector4(k.Value.X, k.Value.Y, k.Value.Z, k.Value.W))));

    /// <summary>Rotation keyed as Euler angles in degrees (see <see cref="EulerAngles"/>).</summary>
    public AnimationTrack AddEulerCurve(string path, CurveInterpolation interpolation, params (float Time, Vector3 Degrees)[] keys) =>
        Add(path, AnimatedProperty.LocalEulerAngles, interpolation, keys.Select(k => (k.Time, new Vector4(k.Degrees, 0))));

    public AnimationTrack AddScaleCurve(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(path, AnimatedProperty.LocalScale, interpolation, keys.Select(k => (k.Time, new Vector4(k.Value, 0))));

    public AnimationTrack AddActiveCurve(string path, params (float Time, bool Active)[] keys) =>
        Add(path, AnimatedProperty.Active, CurveInterpolation.Stepped, keys.Select(k => (k.Time, Flag(k.Active))));

    public AnimationTrack AddEnabledCurve(string path, string component, params (float Time, bool Enabled)[] keys)
    {
        var track = Add(path, AnimatedProperty.Enabled, CurveInterpolation.Stepped, keys.Select(k => (k.Time, Flag(k.Enabled))));
        track.Component = component;
        return track;
    }

    public AnimationTrack AddFloatCurve(string path, string component, string field, CurveInterpolation interpolation, params (float Time, float Value)[] keys)
    {
        var track = Add(path, AnimatedProperty.Field, interpolation, keys.Select(k => (k.Time, new Vector4(k.Value, 0, 0, 0))));
        track.Component = component;
        track.Field = field;
        return track;
    }

    /// <summary>Marks <paramref name="time"/> with a call of <paramref name="operation"/>; the argument may be a
    /// string, a float or an int.</summary>
    public AnimationEvent AddEvent(float time, string operation, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(operation);
        var e = new AnimationEvent { Time = time, Operation = operation };
        switch (argument)
        {
            case null:
                break;
            case string s:
                e.Argument = AnimationEventArgument.String;
                e.StringArgument = s;
                break;
            case float f:
                e.Argument = AnimationEventArgument.Float;
                e.FloatArgument = f;
                break;
            case int i:
                e.Argument = AnimationEventArgument.Int;
                e.IntArgument = i;
                break;
            default:
                throw new ArgumentException($"An animation event's argument is a string, float or int, not {argument.GetType().Name}.", nameof(argument));
        }
        var at = Events.FindLastIndex(x => x.Time <= time) + 1;
        Events.Insert(at, e);
        return e;
    }

    AnimationTrack Add(string path, AnimatedProperty property, CurveInterpolation interpolation, IEnumerable<(float, Vector4)> keys)
    {
        var track = new AnimationTrack
        {
            Path = path,
            Property = property,
            Interpolation = interpolation,
            Keys = AnimationTrack.MakeKeys(keys, property),
        };
        Tracks.Add(track);
        return track;
    }

    static Vector4 Flag(bool on) => new(on ? 1 : 0, 0, 0, 0);
}
