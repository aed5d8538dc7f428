/*
 * Checks the sound files of the built library and the looping of rendered clips. ReadWav validates
 * a file's header and turns its samples into floats, on which the tests measure duration, peak
 * level and the jump at the loop point. The library comes from the shared BuiltLibrary fixture,
 * whose builds run once before the tests of this class.
 */
using System.Buffers.Binary;
using System.Text;
using Tintaria.Tools.Library.Audio;
using Tintaria.Tools.Library.Build;

namespace Tintaria.Tools.Tests;

public sealed class AudioTests(BuiltLibrary library) : IClassFixture<BuiltLibrary>
{
    /// <summary>Reads a 16-bit PCM mono WAV, checking its header as any player would.</summary>
    static float[] ReadWav(byte[] bytes)
    {
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own 4 bytes and the 4 of the tag before it, hence the file
        // length minus 8.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        // Format tag 1 means uncompressed PCM; the next field is the channel count.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(WavEncoder.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // The samples must start at byte 44 and run to the end of the file, so no further chunks
        // are allowed before or after them.
        Assert.Equal(bytes.Length - 44, length);
        var samples = new float[length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Dividing by 32768 maps the 16-bit range to -1 up to just under 1.
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)) / 32768f;
        }
        return samples;
    }

    [Fact]
    public void EverySoundOfTheBuiltDrawingsIsAnAudibleValidWav()
    {
        var sounds = library.Manifest.Books.SelectMany(b => b.Drawings).SelectMany(d => d.Sounds).Select(s => s.File).Distinct().ToList();
        Assert.Contains(LibraryLayout.Audio("cat_meow"), sounds);
        foreach (var file in sounds.Append(library.Manifest.Music))
        {
            var samples = ReadWav(File.ReadAllBytes(library.File(file)));
            Assert.InRange(samples.Length / (double)WavEncoder.SampleRate, 0.3, 30);
            // The peak must lie between 0.5 and 0.999 of full scale: loud enough to hear, yet
            // short of the limit where samples would be cut off.
            Assert.True(samples.Max(Math.Abs) > 0.5f, $"{file} is nearly silent");
            Assert.True(samples.Max(Math.Abs) < 0.999f, $"{file} clips");
        }
    }

    [Fact]
    public void TheMusicLoopsWithoutASeam()
    {
        var samples = ReadWav(File.ReadAllBytes(library.File(library.Manifest.Music)));
        Assert.InRange(samples.Length / (double)WavEncoder.SampleRate, 20, 30);
        var steps = new float[samples.Length - 1];
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = Math.Abs(samples[i + 1] - samples[i]);
        }
        Array.Sort(steps);
        // The wrap from last to first sample is treated as one more step and may not exceed the
        // 99th percentile of the steps inside the music.
        var seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"the jump from the last sample to the first ({seam}) is unusually large");
        // The first notes are already sounding at the start: the tail of the last bar rings into them.
        Assert.True(samples.Take(50).Max(Math.Abs) > 0.01f);
    }

    [Fact]
    public void ALoopedClipCrossFadesItsOverhangIntoTheStart()
    {
        var rendered = Enumerable.Range(0, 1100).Select(i => MathF.Sin(i * 0.05f)).ToArray();
        var loop = SoundBuffer.CrossfadeLoop(rendered, 100);
        Assert.Equal(1000, loop.Length);
        // Of 1100 samples the last 100 are the overhang. The loop starts at rendered sample 1000
        // and ends at 999, so wrapping round continues the wave without a jump.
        Assert.Equal(rendered[1000], loop[0], 5);
        Assert.Equal(rendered[999], loop[^1], 5);
    }
}
