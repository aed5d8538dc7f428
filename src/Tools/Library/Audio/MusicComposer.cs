/*
 * Renders the looping track by adding separately synthesised notes into one shared buffer. Loop
 * walks the bars, using the bar number to pick both the chord and the melody line, and Frequency
 * turns note names into pitches for the four instrument methods. Those return fresh arrays that
 * SoundBuffer.Add scales, places and wraps. Normalising waits until the last bar is mixed, because
 * overlapping notes decide the final peak.
 */
using Tintaria.Tools.Library.Art;

namespace Tintaria.Tools.Library.Audio;

/// <summary>
/// The background music: twelve bars at 120 beats a minute (24 s) in C major — a bell-like tune over plucked
/// arpeggios, a soft bass and a light shaker. Notes that ring past the end are folded onto the start, exactly as
/// they would sound when the track repeats, so the loop has no seam.
/// </summary>
public static class MusicComposer
{
    const double Beat = 0.5;
    const int BeatsPerBar = 4;

    static readonly string[] Chords = ["C", "G", "Am", "F", "C", "F", "G", "C", "Am", "F", "G", "G7"];

    /// <summary>
    /// One line per entry in Chords, since both are indexed by bar. Tokens are note:beats split by
    /// a single space, R is a rest, and the beats of a line add up to BeatsPerBar.
    /// </summary>
    static readonly string[] Melody =
    [
        "E5:1 G5:1 A5:1 G5:1", "G5:1.5 F5:0.5 E5:1 D5:1", "C5:1 E5:1 A5:2", "A5:1 G5:1 F5:1 E5:1",
        "E5:0.5 E5:0.5 G5:1 C6:2", "C6:1 A5:1 F5:2", "G5:1 B5:1 D6:1 B5:1", "C6:3 R:1",
        "A5:1 C6:1 E6:1 C6:1", "A5:1.5 G5:0.5 F5:1 A5:1", "G5:1 F5:1 E5:1 D5:1", "D5:1 E5:1 F5:1 G5:1",
    ];

    /// <summary>
    /// Three notes per chord, lowest first: the bass takes the first an octave down, and the
    /// arpeggio pattern indexes 0 to 2.
    /// </summary>
    static readonly Dictionary<string, string[]> ChordNotes = new()
    {
        ["C"] = ["C4", "E4", "G4"], ["G"] = ["G3", "B3", "D4"], ["Am"] = ["A3", "C4", "E4"], ["F"] = ["F3", "A3", "C4"],
        ["G7"] = ["G3", "B3", "F4"],
    };

    public static double Seconds => Chords.Length * BeatsPerBar * Beat;

    public static float[] Loop()
    {
        var mix = SoundBuffer.Silence(Seconds);
        var random = SeededRandom.For(SoundBank.MusicClip);
        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var barStart = bar * BeatsPerBar * Beat;
            var chord = ChordNotes[Chords[bar]];
            SoundBuffer.Add(mix, Bass(Frequency(chord[0]) / 2, 0.9), barStart, 0.55f, wrap: true);
            // 1.4983 is 2^(7/12), a fifth above the root. The 0.9 s bass notes start 1 s apart, so
            // one ends before the next begins.
            SoundBuffer.Add(mix, Bass(Frequency(chord[0]) / 2 * 1.4983, 0.9), barStart + 2 * Beat, 0.45f, wrap: true);
            int[] pattern = [0, 1, 2, 1, 0, 1, 2, 1];
            for (var e = 0; e < pattern.Length; e++)
            {
                SoundBuffer.Add(mix, Pluck(Frequency(chord[pattern[e]])), barStart + e * Beat / 2, e % 2 == 0 ? 0.22f : 0.16f, wrap: true);
                // Takes one seed per hit from the shared random stream, so adding or removing a
                // hit changes the noise of those after it. The gains are the reverse of the
                // pluck's: the shaker is louder off the beat.
                SoundBuffer.Add(mix, Shaker(random.NextULong()), barStart + e * Beat / 2, e % 2 == 0 ? 0.05f : 0.09f, wrap: true);
            }
            var at = barStart;
            foreach (var token in Melody[bar].Split(' '))
            {
                var parts = token.Split(':');
                var beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] != "R")
                {
                    // The last G5 starts at 23.5 s and rings for 0.5 + 0.8 s, so its final 0.8 s
                    // lands on the start of the mix.
                    SoundBuffer.Add(mix, Bell(Frequency(parts[0]), beats * Beat), at, 0.34f, wrap: true);
                }
                at += beats * Beat;
            }
        }
        return SoundBuffer.Normalise(mix, 0.8f);
    }

    /// <summary>Equal temperament, A4 = 440 Hz, for names such as "C5" or "F#3".</summary>
    public static double Frequency(string note)
    {
        // Indexed by letter from A, with semitones counted from C because octave numbers change at
        // C. "C5" gives 12 * 6 + 0 = 72, so 440 * 2^(3/12), about 523.3 Hz. Letters must be
        // capital A to G and the octave a single digit.
        int[] semitones = [9, 11, 0, 2, 4, 5, 7];
        var semitone = semitones[note[0] - 'A'];
        var index = 1;
        if (note[index] == '#') { semitone++; index++; }
        var octave = note[index] - '0';
        var midi = 12 * (octave + 1) + semitone;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>A glockenspiel-like note: a sine with a quiet octave and a faint bright partial, ringing on.</summary>
    static float[] Bell(double f, double length)
    {
        var samples = SoundBuffer.Silence(length + 0.8);
        var a = new Oscillator(Waveform.Sine);
        var b = new Oscillator(Waveform.Sine);
        var c = new Oscillator(Waveform.Sine);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / WavEncoder.SampleRate;
            // Past the written length a second, faster decay takes over; by the end of the 0.8 s
            // tail it has scaled the note to about 0.005.
            var env = Envelope.Strike(t, 0.004, 0.35 + 0.25 * length) * (t > length ? (float)Math.Exp(-(t - length) / 0.15) : 1);
            samples[i] = (a.Next(f) + 0.3f * b.Next(2 * f) * Envelope.Strike(t, 0.002, 0.12) + 0.12f * c.Next(3.01 * f) * Envelope.Strike(t, 0.001, 0.05)) * env;
        }
        return samples;
    }

    static float[] Pluck(double f)
    {
        var samples = SoundBuffer.Silence(0.6);
        var a = new Oscillator(Waveform.Triangle);
        var b = new Oscillator(Waveform.Sine);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / WavEncoder.SampleRate;
            // After 0.6 s the strike alone would still be at about 2 %, so the release brings it
            // to zero and avoids a click.
            samples[i] = (0.6f * a.Next(f) + 0.4f * b.Next(2 * f)) * Envelope.Strike(t, 0.003, 0.16) * Envelope.AttackRelease(t, 0.6, 0.001, 0.1);
        }
        return samples;
    }

    static float[] Bass(double f, double length)
    {
        var samples = SoundBuffer.Silence(length);
        var a = new Oscillator(Waveform.Triangle);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / WavEncoder.SampleRate;
            samples[i] = a.Next(f) * Envelope.Strike(t, 0.01, 0.45) * Envelope.AttackRelease(t, length, 0.001, 0.12);
        }
        return samples;
    }

    static float[] Shaker(ulong seed)
    {
        // With Noise at 1 the oscillator's share is zero, so the 100 Hz pitch is not heard.
        var shaker = new Voice(0.06, _ => 100, t => Envelope.Strike(t, 0.004, 0.018)) { Noise = 1, Formants = [new(_ => 8000, 0.9, 1f)], Seed = seed };
        return shaker.Render();
    }
}
