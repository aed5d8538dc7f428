using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// Plays a clip. <see cref="IsPlaying"/> follows the source's own clock (the clip's length against the app's
/// unscaled time), so it reads the same with or without a sound device and behaviours that wait for a sound to
/// end work on silent machines too. With <see cref="Streaming"/> the clip is decoded bit by bit as it plays
/// (for long looping music); otherwise it is decoded whole when first played.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool playOnAwake = true;
    public bool loop;
    public float volume = 1f;
    public bool streaming;

    [NonSerialized] AudioVoice? voice;
    [NonSerialized] AudioClip? voiceClip;
    [NonSerialized] bool playing;
    [NonSerialized] bool paused;
    [NonSerialized] double position;

    /// <summary>Setting another clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (value != clip)
            {
                Stop();
                clip = value;
            }
        }
    }

    /// <summary>Plays the clip whenever the source is enabled.</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    public bool Loop { get => loop; set => loop = value; }

    /// <summary>0 (silent) to 1 (full).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            voice?.SetVolume(volume);
        }
    }

    /// <summary>Decode while playing instead of up front (music). Takes effect at the next <see cref="Play"/>.</summary>
    public bool Streaming { get => streaming; set => streaming = value; }

    /// <summary>True from <see cref="Play"/> until the clip's end (never, when looping), <see cref="Stop"/> or
    /// <see cref="Pause"/>.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => playing && paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)position;

    /// <summary>Plays the clip from its beginning; without a clip it does nothing.</summary>
    public void Play()
    {
        if (!clip.IsAlive())
        {
            Stop();
            return;
        }
        AudioSystem.Start();
        PrepareVoice(clip);
        position = 0;
        playing = true;
        paused = false;
        voice?.Play(loop, Math.Clamp(volume, 0f, 1f));
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        voice?.Stop();
    }

    public void Pause()
    {
        if (playing && !paused)
        {
            paused = true;
            voice?.Pause(true);
        }
    }

    public void UnPause()
    {
        if (playing && paused)
        {
            paused = false;
            voice?.Pause(false);
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => ReleaseVoice();

    protected override void Update()
    {
        if (!IsPlaying || World is not { } world)
        {
            return;
        }
        if (!clip.IsAlive() || clip != voiceClip)
        {
            Stop();
            return;
        }
        voice?.Update(loop);
        var length = clip.Length;
        position += world.Clock.UnscaledDeltaTime;
        if (position < length)
        {
            return;
        }
        if (loop && length > 0)
        {
            position %= length;
        }
        else
        {
            Stop();
        }
    }

    void PrepareVoice(AudioClip wanted)
    {
        if (voice is { IsReleased: false } && voiceClip == wanted && voice.IsStreaming == streaming)
        {
            return;
        }
        ReleaseVoice();
        voiceClip = wanted;
        voice = AudioVoice.Create(wanted, streaming);
        if (voice is null && AudioSystem.HasDevice)
        {
            Log.Error($"The sound {wanted.Name} could not be prepared for playing on {SceneObject.Path}; it stays silent.");
        }
    }

    void ReleaseVoice()
    {
        voice?.Dispose();
        voice = null;
        voiceClip = null;
    }
}
