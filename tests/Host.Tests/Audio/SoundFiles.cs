/*
 * Creates the audio tests' input files in the constructor and deletes their folder on disposal.
 * ffmpeg makes the two tones, so it must be installed; the damaged files are then written byte by
 * byte, one of them from the start of the finished WAV.
 */
using System.Diagnostics;

namespace Tintaria.Host.Tests.Audio;

/// <summary>Short WAV and OGG files made with ffmpeg, plus damaged ones, in a temporary folder.</summary>
public sealed class SoundFiles : IDisposable
{
    /// <summary>
    /// Used both as the duration given to ffmpeg and as the length the clip tests expect.
    /// </summary>
    public const float ToneSeconds = 0.7f;

    public SoundFiles()
    {
        Folder = Directory.CreateTempSubdirectory("tintaria-audio-").FullName;
        Make("tone.wav", "-c:a", "pcm_s16le");
        Make("tone.ogg", "-c:a", "libvorbis");
        var wav = File.ReadAllBytes(PathOf("tone.wav"));
        // A header that promises data, followed by noise that is not a format chunk.
        File.WriteAllBytes(PathOf("truncated.wav"), [.. wav.AsSpan(0, 12), .. "fmt \x10\0\0\0\0\0"u8.ToArray()]);
        // Starts with the mark of an Ogg page, so it can be taken for OGG until the bytes after it
        // make no sense.
        File.WriteAllBytes(PathOf("noise.ogg"), [.. "OggS"u8.ToArray(), .. Enumerable.Range(0, 400).Select(i => (byte)(i * 37))]);
        // Starts with the PNG signature, so the content contradicts the .wav name.
        File.WriteAllBytes(PathOf("picture.wav"), [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13]);
    }

    public string Folder { get; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    void Make(string name, params string[] codec)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in (string[])["-y", "-loglevel", "error", "-f", "lavfi", "-i", $"sine=frequency=440:sample_rate=22050:duration={ToneSeconds}", "-ac", "1", .. codec, PathOf(name)])
        {
            start.ArgumentList.Add(arg);
        }
        using var ffmpeg = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg could not be started.");
        // Read to the end before waiting: ffmpeg could otherwise block on a full error pipe and
        // never exit.
        var errors = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        if (ffmpeg.ExitCode != 0)
        {
            throw new InvalidOperationException($"ffmpeg could not make {name}: {errors}");
        }
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
