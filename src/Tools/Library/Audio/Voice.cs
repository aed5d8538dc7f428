using Tintaria.Tools.Library.Art;

namespace Tintaria.Tools.Library.Audio;

/// <summary>
/// A source-filter voice, the building block of the animal calls: an oscillator (with pitch over time) mixed with
/// noise, shaped by formants and an amplitude curve. Time functions take seconds from the voice's start.
/// </summary>
public sealed record Voice(double Seconds, Func<double, double> Pitch, Func<double, float> Amplitude)
{
    public Waveform Waveform { get; init; } = Waveform.Saw;

    /// <summary>Share of noise in the source, 0..1 (breath, growl, hiss).</summary>
    public float Noise { get; init; }

    public IReadOnlyList<Formant> Formants { get; init; } = [];

    /// <summary>Amplitude wobble: rate in Hz and depth 0..1 (growls, purrs).</summary>
    public (double Rate, float Depth) Tremolo { get; init; }

    public ulong Seed { get; init; } = 1;

    public float[] Render()
    {
        var count = (int)(Seconds * WavEncoder.SampleRate);
        var output = new float[count];
        var oscillator = new Oscillator(Waveform);
        var tremolo = new Oscillator(Waveform.Sine);
        var random = new SeededRandom(Seed);
        var filters = Formants.Select(f => new Biquad(Biquad.Kind.BandPass, f.Frequency(0), f.Q)).ToArray();
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / WavEncoder.SampleRate;
            if (i % 32 == 0)
            {
                for (var k = 0; k < filters.Length; k++)
                {
                    filters[k].Tune(Formants[k].Frequency(t), Formants[k].Q);
                }
            }
            var source = oscillator.Next(Pitch(t)) * (1 - Noise) + (random.NextFloat() * 2 - 1) * Noise;
            var shaped = filters.Length == 0 ? source : 0f;
            for (var k = 0; k < filters.Length; k++)
            {
                shaped += filters[k].Next(source) * Formants[k].Gain;
            }
            var wobble = Tremolo.Depth > 0 ? 1 - Tremolo.Depth * (0.5f + 0.5f * tremolo.Next(Tremolo.Rate)) : 1f;
            output[i] = shaped * Amplitude(t) * wobble;
        }
        return output;
    }
}
