namespace Tintaria.Tools.Library.Audio;

/// <summary>Mixing helpers over plain sample arrays.</summary>
public static class SoundBuffer
{
    public static float[] Silence(double seconds) => new float[(int)(seconds * WavEncoder.SampleRate)];

    /// <summary>Adds <paramref name="sound"/> into <paramref name="mix"/> from <paramref name="at"/> seconds, scaled;
    /// what runs past the end is cut unless <paramref name="wrap"/>, which folds it onto the start (a loop).</summary>
    public static void Add(float[] mix, float[] sound, double at, float gain = 1, bool wrap = false)
    {
        var offset = (int)Math.Round(at * WavEncoder.SampleRate);
        for (var i = 0; i < sound.Length; i++)
        {
            var j = offset + i;
            if (j >= mix.Length)
            {
                if (!wrap) break;
                j %= mix.Length;
            }
            if (j >= 0)
            {
                mix[j] += sound[i] * gain;
            }
        }
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalise(float[] samples, float peak = 0.89f)
    {
        var max = samples.Length == 0 ? 0 : samples.Max(Math.Abs);
        if (max > 0)
        {
            var gain = peak / max;
            for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        }
        return samples;
    }

    /// <summary>Short fades at both ends so a one-shot clip starts and stops without a click.</summary>
    public static float[] FadeEdges(float[] samples, double seconds = 0.01)
    {
        var n = Math.Min((int)(seconds * WavEncoder.SampleRate), samples.Length / 2);
        for (var i = 0; i < n; i++)
        {
            var g = (float)i / n;
            samples[i] *= g;
            samples[^(i + 1)] *= g;
        }
        return samples;
    }

    /// <summary>Turns a sound rendered <paramref name="overlap"/> samples longer than the loop into a seamless loop:
    /// the overhang is cross-faded into the start, so the last sample runs on into the first.</summary>
    public static float[] CrossfadeLoop(float[] rendered, int overlap)
    {
        var length = rendered.Length - overlap;
        var loop = rendered[..length];
        for (var i = 0; i < overlap; i++)
        {
            var g = (float)i / overlap;
            loop[i] = rendered[i] * g + rendered[length + i] * (1 - g);
        }
        return loop;
    }
}
