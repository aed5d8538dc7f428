namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>
/// A scripted camera path over the desk: one <see cref="DeskShot"/> per frame, built from three keyframe tracks
/// (camera view with page presence, camera effects, hand) that are eased independently. Auto-exposure is
/// derived from the scene's brightness with a lag, as a phone's would be. Deterministic: the same keys give the
/// same shots.
/// </summary>
public sealed class DeskPath
{
    const double TargetBrightness = 0.62;
    const double ExposureFollow = 0.08;

    readonly DeskShot[] shots;

    DeskPath(DeskShot[] shots) => this.shots = shots;

    public int Count => shots.Length;

    /// <summary>The shot of frame <paramref name="index"/>; the path repeats after its last frame.</summary>
    public DeskShot this[long index] => shots[(int)(index % shots.Length)];

    public IReadOnlyList<DeskShot> Shots => shots;

    /// <summary>Builds a path of <paramref name="frames"/> frames. Hand keys with a null value mean no hand.</summary>
    public static DeskPath Build(
        int frames,
        IReadOnlyList<DeskKey<(bool Present, DeskView View)>> views,
        IReadOnlyList<DeskKey<DeskEffects>>? effects = null,
        IReadOnlyList<DeskKey<HandPlacement?>>? hands = null)
    {
        if (frames <= 0 || views.Count == 0)
        {
            throw new ArgumentException("A desk path needs at least one frame and one view key.");
        }
        var result = new DeskShot[frames];
        double gain = double.NaN;
        for (var i = 0; i < frames; i++)
        {
            var (present, view) = Sample(views, i, (a, b, t) => (a.Present, a.View.Lerp(b.View, t)));
            var fx = effects is { Count: > 0 } ? Sample(effects, i, (a, b, t) => a.Lerp(b, t)) : DeskEffects.Clean;
            var hand = hands is { Count: > 0 } ? Sample(hands, i, (a, b, t) => a is not null && b is not null ? a.Lerp(b, t) : a) : null;
            var wanted = Math.Clamp(TargetBrightness / SceneBrightness(present, view, fx), 0.6, 1.8);
            gain = double.IsNaN(gain) ? wanted : gain + ExposureFollow * (wanted - gain);
            result[i] = new DeskShot(present, view, fx, hand, gain);
        }
        return new DeskPath(result);
    }

    /// <summary>A path of ready-made shots, for example another path's shots with some of them changed.</summary>
    public static DeskPath FromShots(IEnumerable<DeskShot> shots)
    {
        var all = shots.ToArray();
        return all.Length > 0 ? new DeskPath(all) : throw new ArgumentException("A desk path needs at least one shot.", nameof(shots));
    }

    /// <summary>A path that holds one view for <paramref name="frames"/> frames.</summary>
    public static DeskPath Still(DeskView view, int frames = 1, DeskEffects? effects = null) =>
        Build(frames, [new(0, (true, view))], effects is null ? null : [new(0, effects)]);

    // Paper is brighter than the desk: a page filling the frame makes the camera expose down.
    static double SceneBrightness(bool present, DeskView view, DeskEffects fx)
    {
        var paper = present ? Math.Clamp(view.Scale, 0, 1) : 0;
        return fx.Light * (0.42 + 0.43 * paper) * (1 - 0.15 * fx.Gradient);
    }

    static T Sample<T>(IReadOnlyList<DeskKey<T>> keys, int frame, Func<T, T, double, T> blend)
    {
        if (frame <= keys[0].Frame)
        {
            return keys[0].Value;
        }
        for (var k = 0; k < keys.Count - 1; k++)
        {
            var (a, b) = (keys[k], keys[k + 1]);
            if (frame < b.Frame)
            {
                var t = (double)(frame - a.Frame) / Math.Max(1, b.Frame - a.Frame);
                return blend(a.Value, b.Value, t * t * (3 - 2 * t));
            }
        }
        return keys[^1].Value;
    }
}
