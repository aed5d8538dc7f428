/*
 * Filters audio one sample at a time: Tune turns a frequency and q into coefficients, and Next
 * combines them with the current input and the two previous inputs and outputs.
 */
namespace Tintaria.Tools.Library.Audio;

/// <summary>A second-order filter (the audio cookbook's band-pass, low-pass and high-pass), retunable while it runs
/// so formants and sweeps can move.</summary>
public sealed class Biquad
{
    double b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public enum Kind
    {
        LowPass,
        HighPass,
        BandPass,
    }

    public Biquad(Kind kind, double frequency, double q)
    {
        FilterKind = kind;
        Tune(frequency, q);
    }

    public Kind FilterKind { get; }

    /// <summary>
    /// Leaves the sample history untouched, so a filter retuned mid-sound carries on without
    /// restarting from silence.
    /// </summary>
    public void Tune(double frequency, double q)
    {
        // The clamp to 10..9922.5 Hz keeps w between 0 and pi, so alpha is positive whenever q is.
        var w = 2 * Math.PI * Math.Clamp(frequency, 10, WavEncoder.SampleRate * 0.45) / WavEncoder.SampleRate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        var a0 = 1 + alpha;
        (b0, b1, b2) = FilterKind switch
        {
            Kind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            Kind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            _ => (alpha, 0.0, -alpha),
        };
        b0 /= a0;
        b1 /= a0;
        b2 /= a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public float Next(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return (float)y;
    }
}
