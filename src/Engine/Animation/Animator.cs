namespace Tintaria.Engine;

/// <summary>
/// Plays animation clips on its object. When enabled it plays the default clip from the start; when disabled it
/// stops. Each frame it moves the clip's time on by the app's frame time × <see cref="Speed"/>, puts the sampled
/// values onto the targets and fires the events passed on the way: each event once per pass, also when a long
/// frame jumps over it, and an event at 0 at the start of every pass.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Passes handled within one frame at most, so a huge frame on a tiny looping clip stays cheap.</summary>
    const int MaxPassesPerFrame = 64;

    public List<AnimationClip> clips = [];
    public AnimationClip? defaultClip;
    public float speed = 1f;

    [NonSerialized] AnimationClip? current;
    [NonSerialized] double time;
    [NonSerialized] bool playing;
    [NonSerialized] bool atPassStart;
    [NonSerialized] int playCount;
    [NonSerialized] HashSet<string>? warned;

    public List<AnimationClip> Clips { get => clips; set => clips = value; }

    /// <summary>Played when the animator is enabled; the first of <see cref="Clips"/> when empty.</summary>
    public AnimationClip? DefaultClip { get => defaultClip; set => defaultClip = value; }

    /// <summary>Multiplies the frame time; 0 holds the pose. Negative values count as 0.</summary>
    public float Speed { get => speed; set => speed = value; }

    public AnimationClip? CurrentClip => current;

    public bool IsPlaying => playing;

    /// <summary>Seconds into the current pass.</summary>
    public float Time => (float)time;

    /// <summary>Time as a fraction of the clip's length (0 for an empty clip).</summary>
    public float NormalizedTime => current is { Length: > 0 } c ? (float)(time / c.Length) : 0f;

    /// <summary>Plays the clip named <paramref name="clipName"/> from its start. Only an enabled animator moves on;
    /// enabling it plays the default clip.</summary>
    public void Play(string clipName)
    {
        var clip = clips.FirstOrDefault(c => c.IsAlive() && c.Name == clipName)
            ?? (defaultClip.IsAlive() && defaultClip.Name == clipName ? defaultClip : null);
        if (clip is null)
        {
            Log.Warning($"Animator on {SceneObject.Path} has no clip named \"{clipName}\".");
            return;
        }
        Begin(clip);
    }

    public void Stop()
    {
        playing = false;
        playCount++;
    }

    protected override void OnEnable()
    {
        var clip = defaultClip.IsAlive() ? defaultClip : clips.FirstOrDefault(c => c.IsAlive());
        if (clip is not null)
        {
            Begin(clip);
        }
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (playing && current.IsAlive() && World is { } world)
        {
            Advance(world.Clock.DeltaTime * Math.Max(0f, speed));
        }
    }

    void Begin(AnimationClip clip)
    {
        current = clip;
        time = 0;
        playing = true;
        atPassStart = true;
        playCount++;
        Sample(clip, 0);
    }

    void Advance(double step)
    {
        var clip = current!;
        var length = clip.Length;
        var from = time;
        var to = time + step;
        var passes = new List<(double From, double To, bool IncludeFrom)>();
        var includeFrom = atPassStart;
        atPassStart = false;
        if (clip.IsLooping && length > 0)
        {
            while (to >= length && passes.Count < MaxPassesPerFrame)
            {
                passes.Add((from, length, includeFrom));
                to -= length;
                from = 0;
                includeFrom = true;
            }
            if (to >= length)
            {
                to %= length;
            }
            passes.Add((from, to, includeFrom));
            time = to;
        }
        else
        {
            to = Math.Min(to, length);
            passes.Add((from, to, includeFrom));
            time = to;
            playing = to < length;
        }
        Sample(clip, (float)time);
        Fire(clip, passes);
    }

    void Fire(AnimationClip clip, List<(double From, double To, bool IncludeFrom)> passes)
    {
        var session = playCount;
        foreach (var (from, to, includeFrom) in passes)
        {
            foreach (var e in clip.Events.ToList())
            {
                if ((includeFrom ? e.Time >= from : e.Time > from) && e.Time <= to)
                {
                    if (!AnimationMessenger.Send(SceneObject, e))
                    {
                        WarnOnce("event:" + e.Operation, $"Animation event \"{e.Operation}\" of clip \"{clip.Name}\" has no receiver on {SceneObject.Path}.");
                    }
                    // A handler that stopped, restarted or disabled the animator ends this frame's events.
                    if (session != playCount || IsDestroyed)
                    {
                        return;
                    }
                }
            }
        }
    }

    void Sample(AnimationClip clip, float at)
    {
        foreach (var track in clip.Tracks)
        {
            if (track.Keys.Count == 0)
            {
                continue;
            }
            var missing = AnimationBinding.Apply(SceneObject, track, track.Evaluate(at));
            if (missing is not null)
            {
                WarnOnce("track:" + track.Path + ":" + track.Property + ":" + track.Component + ":" + track.Field,
                    $"Clip \"{clip.Name}\" on {SceneObject.Path} animates {track.Property} but finds {missing}.");
            }
        }
    }

    void WarnOnce(string key, string message)
    {
        warned ??= [];
        if (warned.Add(key))
        {
            Log.Warning(message);
        }
    }
}
