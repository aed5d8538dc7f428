using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// A sound: WAV or OGG data (from a file, from bytes, or PCM samples made by a tool). The clip keeps the encoded
/// data and its format; each playing source decodes or streams its own copy, so a clip needs no sound device
/// and a long clip is never held decoded unless a source plays it whole.
/// </summary>
public sealed class AudioClip : Asset
{
    readonly byte[] encoded;

    AudioClip(byte[] encoded, string fileType, string name, int channels, int sampleRate, long frameCount)
    {
        this.encoded = encoded;
        FileType = fileType;
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public long FrameCount { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)((double)FrameCount / SampleRate);

    /// <summary>".wav" or ".ogg", as raylib names decoders.</summary>
    internal string FileType { get; }

    internal ReadOnlySpan<byte> Encoded => encoded;

    /// <summary>Loads a WAV or OGG file; throws <see cref="IOException"/> or <see cref="InvalidDataException"/>
    /// with a message naming the file.</summary>
    public static AudioClip Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot read the sound {path}: {e.Message}", e);
        }
        return FromBytes(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Like <see cref="Load"/>, but logs the error and returns null.</summary>
    public static AudioClip? TryLoad(string path)
    {
        try
        {
            return Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Reads WAV or OGG bytes (the format comes from the bytes' signature).</summary>
    public static AudioClip FromBytes(byte[] data, string name, string? source = null)
    {
        var what = source ?? name;
        var fileType = FileTypeOf(data) ?? throw new InvalidDataException($"The sound {what} is not a WAV or OGG file.");
        var (channels, sampleRate, frames) = Probe(data, fileType)
            ?? throw new InvalidDataException($"The sound {what} is damaged: its {fileType[1..].ToUpperInvariant()} data cannot be decoded.");
        return new AudioClip(data, fileType, name, channels, sampleRate, frames);
    }

    /// <summary>A clip from interleaved samples in -1..1 (values outside are clipped).</summary>
    public static AudioClip FromSamples(ReadOnlySpan<float> samples, int channels, int sampleRate, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        if (samples.IsEmpty || samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channel(s).", nameof(samples));
        }
        return new AudioClip(WavEncoding.Encode(samples, channels, sampleRate), ".wav", name, channels, sampleRate, samples.Length / channels);
    }

    /// <summary>Decodes the clip; the caller unloads the wave. Empty when the data cannot be decoded.</summary>
    internal unsafe Wave Decode()
    {
        using var type = FileType.ToUtf8Buffer();
        fixed (byte* data = encoded)
        {
            return Raylib.LoadWaveFromMemory(type.AsPointer(), data, encoded.Length);
        }
    }

    static string? FileTypeOf(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length >= 12 && span[..4].SequenceEqual("RIFF"u8) && span[8..12].SequenceEqual("WAVE"u8))
        {
            return ".wav";
        }
        return span.Length >= 4 && span[..4].SequenceEqual("OggS"u8) ? ".ogg" : null;
    }

    static unsafe (int Channels, int SampleRate, long Frames)? Probe(byte[] data, string fileType)
    {
        Wave wave;
        using (var type = fileType.ToUtf8Buffer())
        {
            fixed (byte* bytes = data)
            {
                wave = Raylib.LoadWaveFromMemory(type.AsPointer(), bytes, data.Length);
            }
        }
        try
        {
            if (wave.Data is null || wave.SampleCount == 0 || wave.SampleRate == 0 || wave.Channels == 0)
            {
                return null;
            }
            return ((int)wave.Channels, (int)wave.SampleRate, wave.SampleCount);
        }
        finally
        {
            if (wave.Data is not null)
            {
                Raylib.UnloadWave(wave);
            }
        }
    }
}
