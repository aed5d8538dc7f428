using Tintaria.Host;

namespace Tintaria.Bench.Recording;

/// <summary>The moments the bench marks in both sound and picture, and the sound that marks them.</summary>
static class SyncSignals
{
    /// <summary>One event a second from 1 s, each at its own moment within the first tenth of its second (from
    /// the seed), so the offsets cover every phase against the video's frame slots.</summary>
    public static List<double> EventTimes(int seed, int seconds)
    {
        var random = new Random((seed * 31) + 5);
        return [.. Enumerable.Range(1, seconds - 1).Select(k => k + (0.1 * random.NextDouble()))];
    }

    /// <summary>A WAV of a quiet tone (its pitch from the seed) with a loud 10 ms click at each event time.</summary>
    public static string ClickTrack(string folder, int seed, int seconds, IReadOnlyList<double> events)
    {
        var random = new Random(seed);
        var pitch = 200 + random.Next(600);
        var click = 0.7f + (0.2f * random.NextSingle());
        const int rate = 44100;
        var samples = new float[rate * seconds];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.15f * MathF.Sin(2 * MathF.PI * pitch * i / rate);
        }
        foreach (var e in events)
        {
            var at = (int)Math.Round(e * rate);
            for (var i = at; i < Math.Min(samples.Length, at + (rate / 100)); i++)
            {
                samples[i] += click * MathF.Sin(2 * MathF.PI * 2000 * (i - at) / rate);
            }
        }
        var path = Path.Combine(folder, "clicks.wav");
        File.WriteAllBytes(path, WavEncoding.Encode(samples, 1, rate));
        return path;
    }
}
