using Tintaria.Host;

namespace Lumo.Tests.Scenes;

/// <summary>WAV files to hear as the microphone.</summary>
public static class Sounds
{
    /// <summary>A tone with a loud click at the start of every second.</summary>
    public static string Clicks(string folder, int sampleRate, int channels, double seconds)
    {
        var frames = (int)(sampleRate * seconds);
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            var v = (0.2f * MathF.Sin(2 * MathF.PI * 440 * i / sampleRate)) + (i % sampleRate < sampleRate / 100 ? 0.7f : 0f);
            for (var c = 0; c < channels; c++)
            {
                samples[(i * channels) + c] = v;
            }
        }
        var path = Path.Combine(folder, $"clicks-{sampleRate}-{channels}.wav");
        File.WriteAllBytes(path, WavEncoding.Encode(samples, channels, sampleRate));
        return path;
    }
}
