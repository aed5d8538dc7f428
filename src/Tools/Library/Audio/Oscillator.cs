namespace Tintaria.Tools.Library.Audio;

/// <summary>A phase-accumulating oscillator: the frequency may change every sample (glides, vibrato) without clicks.</summary>
public sealed class Oscillator(Waveform waveform, double phase = 0)
{
    double phase = phase;

    /// <summary>The next sample at <paramref name="frequency"/> Hz, in -1..1.</summary>
    public float Next(double frequency)
    {
        var p = phase;
        phase += frequency / WavEncoder.SampleRate;
        phase -= Math.Floor(phase);
        return waveform switch
        {
            Waveform.Sine => (float)Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
            Waveform.Saw => (float)(2 * p - 1),
            _ => p < 0.5 ? 1f : -1f,
        };
    }
}
