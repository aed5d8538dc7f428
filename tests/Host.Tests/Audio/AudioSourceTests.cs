/*
 * Drives AudioSource through a World advanced by hand in steps of 0.1 s, so an expected time is
 * the number of steps times 0.1. The constructor shuts the audio system down before it makes the
 * world, and tests that depend on the device then call AudioSystem.Start before making a source.
 * MakeSource prepares the sources, while Collect gathers logged warnings for the test that counts
 * them.
 */
using Tintaria.Engine;

namespace Tintaria.Host.Tests.Audio;

/// <summary>Sources report playing by the clip's length on the app clock, with or without a sound device
/// (the device case is real only on a machine that has one; elsewhere both rows run silently).</summary>
[Collection("Audio")]
public sealed class AudioSourceTests : IDisposable
{
    readonly World world;
    readonly List<string> warnings = [];

    public AudioSourceTests()
    {
        Log.ToConsole = false;
        Log.MessageLogged += Collect;
        // The audio system is shared by the process, so it is put back to the stopped state here
        // and each test's own Start decides about the device.
        AudioSystem.Shutdown();
        world = new World(fixedStep: 0.1);
    }

    void Collect(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
        {
            warnings.Add(message);
        }
    }

    public void Dispose()
    {
        world.Dispose();
        AudioSystem.Shutdown();
        // Removed last, so that the handler still hears what is logged while the world and the
        // audio system close.
        Log.MessageLogged -= Collect;
    }

    static AudioClip Tone(float seconds) =>
        AudioClip.FromSamples(Enumerable.Range(0, (int)(seconds * 22050)).Select(i => 0.3f * MathF.Sin(i * 0.125f)).ToArray(), 1, 22050, "tone");

    /// <summary>
    /// The object stays inactive until the clip and flags are set. If it were active when the
    /// component is added, playOnAwake could take effect before there is a clip.
    /// </summary>
    AudioSource MakeSource(AudioClip clip, bool streaming, bool playOnAwake = false, bool activate = true)
    {
        var o = new SceneObject("Speaker");
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.clip = clip;
        source.streaming = streaming;
        source.playOnAwake = playOnAwake;
        if (activate)
        {
            o.SetActive(true);
        }
        return source;
    }

    /// <summary>
    /// Each pair is useDevice, then streaming.
    /// </summary>
    public static TheoryData<bool, bool> Modes => new() { { true, false }, { true, true }, { false, false }, { false, true } };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Playing_lasts_the_clip_length_on_the_app_clock(bool useDevice, bool streaming)
    {
        AudioSystem.Start(useDevice);
        var source = MakeSource(Tone(0.5f), streaming);
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.True(source.IsPlaying);
        // Four steps reach 0.4 s, inside the 0.5 s clip; the two after them reach 0.6 s, past its
        // end.
        world.Run(4);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 3);
        world.Run(2);
        Assert.False(source.IsPlaying);

        // Playing again starts over from the beginning.
        source.Play();
        world.Run(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_looping_source_keeps_playing_until_stopped(bool useDevice, bool streaming)
    {
        AudioSystem.Start(useDevice);
        var source = MakeSource(Tone(0.5f), streaming);
        source.Loop = true;
        source.Play();
        // 23 steps are 2.3 s: four whole passes of 0.5 s, then 0.3 s into the fifth.
        world.Run(23);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        world.Run(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pausing_holds_the_time_and_resuming_plays_the_rest(bool useDevice)
    {
        AudioSystem.Start(useDevice);
        var source = MakeSource(Tone(0.5f), streaming: false);
        source.Play();
        world.Run(3);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // One second of pause is twice the clip's length, so a clock that kept counting would
        // show.
        world.Run(10);
        Assert.Equal(0.3f, source.Time, 3);

        source.UnPause();
        // Playback goes on from 0.3 s: one step gives 0.4 s, and two more pass the end at 0.5 s.
        world.Run(1);
        Assert.True(source.IsPlaying);
        world.Run(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        var source = MakeSource(Tone(1f), streaming: false, playOnAwake: true, activate: false);
        Assert.False(source.IsPlaying);
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
        world.Run(2);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Enabling again acts like a new awakening: the source restarts at 0 and does not resume
        // at 0.2 s.
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_source_without_a_clip_does_not_play()
    {
        var source = MakeSource(Tone(1f), streaming: false);
        source.Clip = null;
        source.Play();
        world.Run(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_device_is_opened_once_and_a_missing_device_warns_exactly_once()
    {
        AudioSystem.Start();
        // The second call must neither open the device again nor add a warning.
        AudioSystem.Start();
        var sources = Enumerable.Range(0, 3).Select(_ => MakeSource(Tone(0.2f), streaming: false)).ToList();
        sources.ForEach(s => s.Play());
        // 0.5 s outlasts the 0.2 s clips, so the next Play starts each source afresh. Six starts
        // in all must still leave a single warning.
        world.Run(5);
        sources.ForEach(s => s.Play());
        world.Run(1);

        Assert.True(AudioSystem.IsStarted);
        Assert.Equal(AudioSystem.HasDevice ? 0 : 1, warnings.Count(w => w.Contains("sound device")));
        Assert.All(sources, s => Assert.True(s.IsPlaying));
    }
}
