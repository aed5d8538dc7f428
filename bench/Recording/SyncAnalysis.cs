namespace Tintaria.Bench.Recording;

/// <summary>Finds the clicks in a decoded sound track and the flashes in the decoded frames, and pairs them.</summary>
static class SyncAnalysis
{
    /// <summary>Seconds at which a click starts: a loud sample after at least half a second of quieter ones.</summary>
    public static List<double> Clicks(float[] sound, int sampleRate, float threshold)
    {
        var onsets = new List<double>();
        var last = -sampleRate;
        for (var i = 0; i < sound.Length; i++)
        {
            if (Math.Abs(sound[i]) > threshold)
            {
                if (i - last > sampleRate / 2)
                {
                    onsets.Add(i / (double)sampleRate);
                }
                last = i;
            }
        }
        return onsets;
    }

    /// <summary>Seconds at which a flash starts: a frame far brighter than the frame before.</summary>
    public static List<double> Flashes(IReadOnlyList<double> brightness, int frameRate)
    {
        var onsets = new List<double>();
        for (var i = 1; i < brightness.Count; i++)
        {
            if (brightness[i] > 230 && brightness[i - 1] < 200)
            {
                onsets.Add(i / (double)frameRate);
            }
        }
        return onsets;
    }

    /// <summary>Audio minus video, in seconds, for each flash that has a click within half a second.</summary>
    public static List<double> Offsets(List<double> clicks, List<double> flashes)
    {
        var offsets = new List<double>();
        foreach (var f in flashes)
        {
            var nearest = clicks.OrderBy(c => Math.Abs(c - f)).FirstOrDefault(double.NaN);
            if (Math.Abs(nearest - f) < 0.5)
            {
                offsets.Add(nearest - f);
            }
        }
        return offsets;
    }
}
