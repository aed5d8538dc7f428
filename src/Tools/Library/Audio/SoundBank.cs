/*
 * Turns clip names into samples computed on demand: Render looks up a recipe and runs it, so
 * repeated calls synthesise again and return separate arrays. A typical recipe renders sounds with
 * Voice or Metal, places them in a silent mix with SoundBuffer.Add and finishes with OneShot. The
 * music and the engine bypass OneShot, because its edge fades would be heard as a dip at every
 * repeat. Noise seeds are fixed or drawn from a generator named after the clip.
 */
using Tintaria.Tools.Library.Art;

namespace Tintaria.Tools.Library.Audio;

/// <summary>
/// Every clip of the library, synthesised from scratch (no recordings): the animal calls from source-filter voices,
/// Santa's sounds, the bus, and the background music. Clip names are the file stems under "audio/".
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// MusicComposer.Loop also passes this name to SeededRandom.For, so a rename affects the
    /// shaker's seed as well as the clip list.
    /// </summary>
    public const string MusicClip = "music_loop";

    /// <summary>
    /// The values are delegates, so building the table synthesises nothing. Ordinal comparison
    /// makes names case-sensitive.
    /// </summary>
    static readonly Dictionary<string, Func<float[]>> Recipes = new(StringComparer.Ordinal)
    {
        ["cat_meow"] = () => Meow(0.85, 1.0),
        ["cat_meow_double"] = CatDouble,
        ["lion_roar"] = () => Roar(1.9, 150, 68, 7),
        ["tiger_roar"] = () => Roar(1.3, 170, 85, 11),
        ["tiger_roar_three"] = TigerThree,
        ["frog_croak"] = Croak,
        ["elephant_trumpet"] = Trumpet,
        ["peacock_call"] = PeacockCall,
        ["puppy_bark"] = Bark,
        ["apple_crunch"] = Crunch,
        ["santa_hohoho"] = HoHoHo,
        ["santa_bells"] = Bells,
        ["santa_chime"] = Chime,
        ["bus_horn"] = Horn,
        ["bus_engine"] = Engine,
        [MusicClip] = MusicComposer.Loop,
    };

    public static IReadOnlyCollection<string> Clips => Recipes.Keys;

    public static bool Has(string clip) => Recipes.ContainsKey(clip);

    /// <summary>The clip's samples at <see cref="WavEncoder.SampleRate"/> Hz, -1..1.</summary>
    public static float[] Render(string clip) =>
        Recipes.TryGetValue(clip, out var recipe) ? recipe() : throw new ArgumentException($"No sound named {clip}.", nameof(clip));

    /// <summary>
    /// Both helpers change the array in place and return it. Fading comes second so that the peak
    /// is scaled first and the clip still ends at zero.
    /// </summary>
    static float[] OneShot(float[] samples) => SoundBuffer.FadeEdges(SoundBuffer.Normalise(samples));

    /// <summary>A meow: the pitch rises and falls while the mouth opens from "ee" through "aa" to "oo".</summary>
    static float[] Meow(double seconds, double pitchScale, ulong seed = 1)
    {
        var s = seconds;
        // Curve times are fractions of s, so the contour stretches with the call: at 0.85 s the
        // 780 Hz peak falls at about 0.21 s. The sine factor adds a 6 Hz vibrato of 1.8 % either
        // way.
        return OneShot(new Voice(s,
            t => pitchScale * (Curve.Through((0, 480), (0.25 * s, 780), (0.6 * s, 720), (s, 430))(t) * (1 + 0.018 * Math.Sin(2 * Math.PI * 6 * t))),
            t => Envelope.AttackRelease(t, s, 0.07, 0.3 * s))
        {
            // The vowel changes because the two resonances move against each other: the lower
            // climbs to 850 Hz while the upper drops to 1500 Hz, both reaching those points at 35
            // % of the call.
            Formants =
            [
                new(Curve.Through((0, 380), (0.35 * s, 850), (s, 450)), 5, 1f),
                new(Curve.Through((0, 2300), (0.35 * s, 1500), (s, 900)), 6, 0.6f),
            ],
            Noise = 0.06f,
            Seed = seed,
        }.Render());
    }

    static float[] CatDouble()
    {
        // The second meow ends at 0.5 + 0.55 = 1.05 s, inside the buffer; Add would cut anything
        // longer. Both arrive already normalised, so they are equally loud.
        var mix = SoundBuffer.Silence(1.1);
        SoundBuffer.Add(mix, Meow(0.42, 1.15, 2), 0);
        SoundBuffer.Add(mix, Meow(0.55, 1.3, 3), 0.5);
        return OneShot(mix);
    }

    /// <summary>A roar: a low, rough voice gliding down, with throat noise and a growling tremolo.</summary>
    static float[] Roar(double s, double high, double low, ulong seed)
    {
        var voice = new Voice(s,
            t => Curve.Through((0, low * 1.2), (0.2 * s, high), (s, low))(t),
            t => Envelope.AttackRelease(t, s, 0.25 * s, 0.45 * s))
        {
            // Noise at 0.45 leaves 0.55 for the saw wave. The tremolo depth of 0.45 swings the
            // level between 0.55 and 1, 23 times a second.
            Noise = 0.45f,
            Formants = [new(_ => 320, 1.4, 1f), new(t => Curve.Through((0, 700), (0.3 * s, 1100), (s, 500))(t), 2.5, 0.7f), new(_ => 2400, 3, 0.12f)],
            Tremolo = (23, 0.45f),
            Seed = seed,
        };
        return OneShot(voice.Render());
    }

    static float[] TigerThree()
    {
        var mix = SoundBuffer.Silence(3.2);
        for (var k = 0; k < 3; k++)
        {
            // Roars start at 0, 1.05 and 2.1 s and last 0.9 s, leaving short gaps. Later ones are
            // lower and quieter (gains 1, 0.88, 0.76), and separate seeds keep their noise from
            // repeating.
            SoundBuffer.Add(mix, Roar(0.9, 175 - 12 * k, 88, (ulong)(20 + k)), k * 1.05, 1 - 0.12f * k);
        }
        return OneShot(mix);
    }

    /// <summary>"Ribbit": two short buzzes, a pulse train chopped at 45 Hz through a hollow resonance.</summary>
    static float[] Croak()
    {
        var mix = SoundBuffer.Silence(0.75);
        for (var k = 0; k < 2; k++)
        {
            var s = 0.2 + 0.05 * k;
            var voice = new Voice(s, t => 150 + 40 * t / s + 12 * k, t => Envelope.AttackRelease(t, s, 0.01, 0.06))
            {
                Formants = [new(_ => 620, 4, 1f), new(_ => 1700, 5, 0.4f)],
                Tremolo = (45, 0.9f),
                Noise = 0.08f,
                Seed = (ulong)(30 + k),
            };
            // Render must run inside this pass: the pitch function captures the loop variable k
            // itself, which would be 2 for both croaks once the loop had finished.
            SoundBuffer.Add(mix, voice.Render(), 0.05 + 0.32 * k);
        }
        return OneShot(mix);
    }

    /// <summary>A trumpet: a brassy voice sliding up, wavering, with a breath of noise.</summary>
    static float[] Trumpet()
    {
        // Must stay above 1.0, because the pitch curve has a fixed point at 1.0 s and
        // Curve.Through expects its times in ascending order.
        const double s = 1.5;
        return OneShot(new Voice(s,
            t => Curve.Through((0, 300), (0.18, 560), (1.0, 600), (s, 520))(t) * (1 + 0.035 * Math.Sin(2 * Math.PI * 7 * t)),
            t => Envelope.AttackRelease(t, s, 0.08, 0.45))
        {
            Formants = [new(_ => 1200, 2.5, 1f), new(_ => 2700, 4, 0.5f), new(_ => 600, 2, 0.5f)],
            Noise = 0.12f,
            Seed = 40,
        }.Render());
    }

    /// <summary>"May-awe", twice: a bright, nasal call jumping up then sinking.</summary>
    static float[] PeacockCall()
    {
        var mix = SoundBuffer.Silence(1.35);
        for (var k = 0; k < 2; k++)
        {
            const double s = 0.52;
            var voice = new Voice(s, t => Curve.Through((0, 720), (0.09, 1180), (0.3, 1150), (s, 880))(t), t => Envelope.AttackRelease(t, s, 0.02, 0.2))
            {
                // A square wave holds odd harmonics only, giving a more hollow, reedy source than
                // the default saw.
                Waveform = Waveform.Square,
                Formants = [new(_ => 1500, 3, 1f), new(_ => 2600, 4, 0.6f)],
                Noise = 0.05f,
                Seed = (ulong)(50 + k),
            };
            // The second call starts at 0.7 s and ends at 1.22 s, inside the 1.35 s mix, at 0.85
            // of the first one's gain.
            SoundBuffer.Add(mix, voice.Render(), 0.05 + 0.65 * k, 1 - 0.15f * k);
        }
        return OneShot(mix);
    }

    /// <summary>"Wuf wuf": two short barks, a noisy voice falling fast.</summary>
    static float[] Bark()
    {
        var mix = SoundBuffer.Silence(0.85);
        for (var k = 0; k < 2; k++)
        {
            const double s = 0.17;
            // The factor in k raises the second bark by 8 %, so it starts at 702 Hz instead of
            // 650. As k is captured, the voice has to be rendered before the loop moves on.
            var voice = new Voice(s, t => Curve.Through((0, 650), (s, 360))(t) * (1 + 0.08 * k), t => Envelope.Strike(t, 0.006, 0.06))
            {
                Formants = [new(_ => 900, 1.6, 1f), new(_ => 1900, 3, 0.5f)],
                Noise = 0.3f,
                Seed = (ulong)(60 + k),
            };
            SoundBuffer.Add(mix, voice.Render(), 0.04 + 0.33 * k);
        }
        return OneShot(mix);
    }

    /// <summary>A crunch: a dull bite, then a flurry of bright cracks.</summary>
    static float[] Crunch()
    {
        var mix = SoundBuffer.Silence(0.6);
        var random = SeededRandom.For("apple_crunch");
        // No formants are set, so Voice passes the sine through unfiltered, which keeps the bite
        // dull against the cracks.
        SoundBuffer.Add(mix, new Voice(0.05, _ => 110, t => Envelope.Strike(t, 0.002, 0.015)) { Waveform = Waveform.Sine }.Render(), 0.02, 0.8f);
        for (var k = 0; k < 14; k++)
        {
            // Drawn once outside the formant function, which Voice calls every 32 samples; a draw
            // in there would make the crack jump in pitch. The order of draws in this loop also
            // matters, since they share one stream.
            var centre = random.Range(1800, 5200);
            var crack = new Voice(random.Range(0.015f, 0.045f), _ => 100, t => Envelope.Strike(t, 0.001, 0.008))
            {
                Noise = 1,
                Formants = [new(_ => centre, 2, 1f)],
                Seed = random.NextULong(),
            };
            SoundBuffer.Add(mix, crack.Render(), 0.02 + k * 0.028 + random.Range(0, 0.02f), random.Range(0.4f, 1));
        }
        return OneShot(mix);
    }

    /// <summary>"Ho, ho, ho!": a deep voice on the vowel "o", each syllable opened with a breathy "h".</summary>
    static float[] HoHoHo()
    {
        var mix = SoundBuffer.Silence(1.75);
        for (var k = 0; k < 3; k++)
        {
            // The last syllable is held longer; it starts at 0.96 s and ends at 1.51 s, within the
            // mix.
            var s = k == 2 ? 0.55 : 0.34;
            var breath = new Voice(0.06, _ => 100, t => Envelope.AttackRelease(t, 0.06, 0.01, 0.03)) { Noise = 1, Formants = [new(_ => 1300, 1.5, 1f)], Seed = (ulong)(70 + k) };
            var ho = new Voice(s, t => (140 - 30 * t / s) * (1 + 0.02 * Math.Sin(2 * Math.PI * 5 * t)), t => Envelope.AttackRelease(t, s, 0.03, 0.18))
            {
                Formants = [new(_ => 470, 6, 1f), new(_ => 820, 6, 0.7f), new(_ => 2600, 6, 0.08f)],
                Noise = 0.04f,
                Seed = (ulong)(75 + k),
            };
            var at = 0.02 + 0.45 * k;
            SoundBuffer.Add(mix, breath.Render(), at, 0.35f);
            // The vowel enters 0.04 s into the 0.06 s breath, so the "h" is still fading as the
            // "o" swells and no gap is heard.
            SoundBuffer.Add(mix, ho.Render(), at + 0.04);
        }
        return OneShot(mix);
    }

    /// <summary>Struck metal: inharmonic partials, each decaying on its own (bells, chimes).</summary>
    static float[] Metal(double frequency, double[] partials, double decay, double seconds)
    {
        // Partials are summed without scaling, so the result can go beyond 1; callers rely on
        // OneShot to bring the mix back into range.
        var samples = SoundBuffer.Silence(seconds);
        for (var p = 0; p < partials.Length; p++)
        {
            var oscillator = new Oscillator(Waveform.Sine);
            var f = frequency * partials[p];
            // Higher partials die sooner: a decay of 0.9 gives about 0.9, 0.56, 0.41 and 0.32 s
            // for four partials.
            var d = decay / (1 + p * 0.6);
            var gain = 1f / (1 + p);
            for (var i = 0; i < samples.Length; i++)
            {
                var t = (double)i / WavEncoder.SampleRate;
                samples[i] += oscillator.Next(f) * gain * Envelope.Strike(t, 0.002, d);
            }
        }
        return samples;
    }

    static float[] Bells()
    {
        var mix = SoundBuffer.Silence(1.9);
        var random = SeededRandom.For("santa_bells");
        for (var k = 0; k < 26; k++)
        {
            // The jitter is at most half the 0.06 s spacing, so hits stay in order. Metal and
            // shake share this time to sound as one jingle.
            var at = k * 0.06 + random.Range(0, 0.03f);
            SoundBuffer.Add(mix, Metal(random.Range(2100, 3100), [1, 2.76, 5.4, 8.93], random.Range(0.08f, 0.16f), 0.4), at, random.Range(0.5f, 1));
            var shake = new Voice(0.03, _ => 100, t => Envelope.Strike(t, 0.002, 0.01)) { Noise = 1, Formants = [new(_ => 7000, 1, 1f)], Seed = random.NextULong() };
            SoundBuffer.Add(mix, shake.Render(), at, 0.3f);
        }
        return OneShot(mix);
    }

    static float[] Chime()
    {
        var mix = SoundBuffer.Silence(2.4);
        double[] notes = [1046.5, 1318.5, 1568.0, 2093.0];
        for (var k = 0; k < notes.Length; k++)
        {
            // The notes match C6, E6, G6 and C7 in equal temperament. Each rings for 1.8 s but
            // starts 0.2 s after the one before, so they build into a chord.
            SoundBuffer.Add(mix, Metal(notes[k], [1, 2.0, 3.0, 4.2], 0.9, 1.8), 0.02 + 0.2 * k, 0.8f);
        }
        return OneShot(mix);
    }

    /// <summary>"Beep beep": two honks of a two-tone horn.</summary>
    static float[] Horn()
    {
        var mix = SoundBuffer.Silence(0.95);
        // Honks run from 0.02 to 0.30 s and from 0.40 to 0.88 s. The two tones of a honk share its
        // start and length.
        foreach (var (at, s) in new[] { (0.02, 0.28), (0.4, 0.48) })
        {
            foreach (var f in new[] { 370.0, 466.2 })
            {
                var tone = new Voice(s, _ => f, t => Envelope.AttackRelease(t, s, 0.015, 0.05))
                {
                    Waveform = Waveform.Square,
                    Formants = [new(_ => 900, 0.8, 1f), new(_ => 2200, 2, 0.3f)],
                };
                SoundBuffer.Add(mix, tone.Render(), at, 0.5f);
            }
        }
        return OneShot(mix);
    }

    /// <summary>An idling engine, two seconds that loop: a low firing rhythm (whole cycles in the loop) and rumble.</summary>
    static float[] Engine()
    {
        // Whole cycles must fit in s: 38 Hz gives 76 and the 12.5 Hz tremolo gives 25, so both
        // line up at the seam. The extra overlap is what CrossfadeLoop blends into the start to
        // hide the jump in the noise.
        const double s = 2.0, overlap = 0.1;
        var voice = new Voice(s + overlap, _ => 38, _ => 1)
        {
            Noise = 0.35f,
            Formants = [new(_ => 120, 1, 1f), new(_ => 380, 2, 0.4f)],
            Tremolo = (12.5, 0.6f),
            Seed = 90,
        };
        return SoundBuffer.Normalise(SoundBuffer.CrossfadeLoop(voice.Render(), (int)(overlap * WavEncoder.SampleRate)), 0.7f);
    }
}
