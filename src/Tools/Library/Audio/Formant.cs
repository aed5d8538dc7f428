namespace Tintaria.Tools.Library.Audio;

/// <summary>A resonance of a voice: a band-pass whose centre may move over time (a vowel changing).</summary>
public sealed record Formant(Func<double, double> Frequency, double Q, float Gain);
