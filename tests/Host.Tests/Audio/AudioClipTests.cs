/*
 * Checks how clips are loaded from files, from bytes and from raw samples, and how a bad file is
 * reported. The sound files come from the SoundFiles fixture, which the Audio collection creates
 * once and passes to the constructor. The failure test also listens to the process-wide Log, so it
 * relies on the collection keeping audio tests from running side by side.
 */
using Tintaria.Engine;

namespace Tintaria.Host.Tests.Audio;

[Collection("Audio")]
public sealed class AudioClipTests(SoundFiles files)
{
    [Theory]
    [InlineData("tone.wav")]
    [InlineData("tone.ogg")]
    public void Wav_and_ogg_files_load_with_their_format_and_length(string name)
    {
        var clip = AudioClip.Load(files.PathOf(name));
        Assert.Equal("tone", clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        // The tolerance of 0.02 s is 441 frames at 22,050 Hz, so the two formats need not hold
        // exactly the same number.
        Assert.Equal(SoundFiles.ToneSeconds, clip.Length, 0.02f);

        var fromBytes = AudioClip.FromBytes(File.ReadAllBytes(files.PathOf(name)), "again");
        Assert.Equal(clip.FrameCount, fromBytes.FrameCount);
    }

    [Fact]
    public void A_clip_made_from_samples_has_their_length()
    {
        var samples = Enumerable.Range(0, 2 * 11025).Select(i => MathF.Sin(i * 0.1f)).ToArray();
        var clip = AudioClip.FromSamples(samples, channels: 2, sampleRate: 22050, "chirp");
        // 22,050 interleaved values over two channels make 11,025 frames, which last half a second
        // at 22,050 Hz.
        Assert.Equal(11025, clip.FrameCount);
        Assert.Equal(0.5f, clip.Length, 5);
        // Without its first value the span has 22,049, which two channels cannot share evenly.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples(samples.AsSpan(1), 2, 22050, "odd"));
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples([], 1, 22050, "empty"));
    }

    [Theory]
    [InlineData("truncated.wav", "damaged")]
    [InlineData("noise.ogg", "damaged")]
    [InlineData("picture.wav", "not a WAV or OGG file")]
    [InlineData("missing.wav", "Cannot read")]
    public void A_broken_or_missing_file_is_a_clear_error_naming_it(string name, string reason)
    {
        var path = files.PathOf(name);
        var error = Assert.ThrowsAny<Exception>(() => AudioClip.Load(path));
        Assert.True(error is IOException or InvalidDataException, error.GetType().Name);
        Assert.Contains(path, error.Message);
        Assert.Contains(reason, error.Message);

        var logged = new List<(LogLevel Level, string Message)>();
        void Collect(LogLevel level, string message) => logged.Add((level, message));
        Log.ToConsole = false;
        Log.MessageLogged += Collect;
        try
        {
            Assert.Null(AudioClip.TryLoad(path));
        }
        finally
        {
            // Log outlives the test, so the handler must go even when the assertion fails.
            Log.MessageLogged -= Collect;
        }
        var line = Assert.Single(logged);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Message);
    }
}
