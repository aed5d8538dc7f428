namespace Tintaria.Tracker.Sources.Virtual;

/// <summary>
/// Generates a realistic hand-held session from a seed: stretches of bare desk, the page sliding into view,
/// the camera wandering over it (tilts up to <see cref="MaxTilt"/>, the page filling
/// <see cref="MinScale"/> to <see cref="MaxScale"/> of the frame), a hand reaching in now and then, light and
/// focus changing, and the page sliding out again.
/// </summary>
public sealed record DeskScript
{
    public double Fps { get; init; } = 30;
    public double MaxTilt { get; init; } = 60;
    public double MinScale { get; init; } = 0.15;
    public double MaxScale { get; init; } = 1.0;
    public double MaxRoll { get; init; } = 35;
    public bool Hands { get; init; } = true;
    public bool EmptyStretches { get; init; } = true;
    public double MaxFocusBlur { get; init; } = 2.2;
    public double MaxNoise { get; init; } = 6;
    public DeskLight Light { get; init; } = DeskLight.Mixed;

    public DeskPath Generate(int seed, int frames)
    {
        var random = new Random(seed);
        var views = new List<DeskKey<(bool, DeskView)>>();
        var effects = new List<DeskKey<DeskEffects>>();
        var hands = new List<DeskKey<HandPlacement?>>();
        var f = 0;
        int Seconds(double min, double max) => (int)(Fps * (min + random.NextDouble() * (max - min)));

        // Light and focus come from their own generator, so the camera path does not depend on the length.
        var lightRandom = new Random(seed ^ 0x11ce);
        for (var k = 0; k <= frames; k += (int)(Fps * (0.8 + lightRandom.NextDouble() * 0.8)))
        {
            effects.Add(new(k, RandomEffects(lightRandom)));
        }
        hands.Add(new(0, null));
        while (f < frames)
        {
            if (EmptyStretches)
            {
                var empty = RandomView(random) with { AimU = 0.5, AimV = 0.5 };
                views.Add(new(f, (false, empty)));
                f += Seconds(1, 2);
                views.Add(new(f, (false, empty with { Azimuth = empty.Azimuth + 20 })));
                f++;
            }
            var first = RandomView(random);
            views.Add(new(f, (true, OffPage(first, random))));
            f += Seconds(0.7, 1.2);
            var holdStart = f;
            views.Add(new(f, (true, first)));
            var holdEnd = f + Seconds(4, 7);
            while (f < holdEnd)
            {
                f += Seconds(0.9, 1.6);
                views.Add(new(f, (true, RandomView(random))));
            }
            if (Hands && random.NextDouble() < 0.6)
            {
                AddHand(hands, random, holdStart + Seconds(0.5, 1.5), Seconds(0.8, 1.8));
            }
            var last = (DeskView)views[^1].Value.Item2;
            f += Seconds(0.6, 1.0);
            views.Add(new(f, (true, OffPage(last, random))));
            f++;
        }
        return DeskPath.Build(frames, views, effects, hands);
    }

    DeskView RandomView(Random r) => new(
        AimU: 0.5 + (r.NextDouble() - 0.5) * 0.3,
        AimV: 0.5 + (r.NextDouble() - 0.5) * 0.3,
        Tilt: Math.Sqrt(r.NextDouble()) * MaxTilt,
        Azimuth: r.NextDouble() * 360,
        Roll: (r.NextDouble() * 2 - 1) * MaxRoll,
        Scale: MinScale * Math.Pow(MaxScale / MinScale, r.NextDouble()));

    // Far enough along a random direction that no part of the page is in view.
    static DeskView OffPage(DeskView view, Random r)
    {
        var angle = r.NextDouble() * 2 * Math.PI;
        var reach = 0.8 + 1.1 / Math.Sqrt(view.Scale);
        return view with { AimU = 0.5 + Math.Cos(angle) * reach, AimV = 0.5 + Math.Sin(angle) * reach };
    }

    DeskEffects RandomEffects(Random r)
    {
        double Between(double min, double max) => min + r.NextDouble() * (max - min);
        double Tint() => 0.82 + r.NextDouble() * 0.3;
        var (level, tintB, tintG, tintR) = Light switch
        {
            DeskLight.Neutral => (Between(0.8, 1.1), Between(0.97, 1.03), Between(0.97, 1.03), Between(0.97, 1.03)),
            // A tungsten lamp and a shaded window.
            DeskLight.Warm => (Between(0.75, 1.05), Between(0.55, 0.7), Between(0.85, 0.95), Between(1.1, 1.2)),
            DeskLight.Cool => (Between(0.75, 1.05), Between(1.12, 1.22), Between(0.95, 1.02), Between(0.7, 0.82)),
            // Dimmer than the camera's gain can make up for: a dark, noisy picture.
            DeskLight.Dark => (Between(0.22, 0.35), Tint(), Tint(), Tint()),
            // Brighter than the camera can expose down for: paper and light colours burn out.
            DeskLight.Bright => (Between(1.9, 2.6), Tint(), Tint(), Tint()),
            _ => (Between(0.65, 1.2), Tint(), Tint(), Tint()),
        };
        var effects = new DeskEffects(
            FocusBlur: 0.4 + Math.Pow(r.NextDouble(), 2) * (MaxFocusBlur - 0.4),
            Noise: 1.5 + r.NextDouble() * (MaxNoise - 1.5),
            Light: level,
            TintB: tintB, TintG: tintG, TintR: tintR,
            Gradient: r.NextDouble() * 0.6,
            GradientAngle: r.NextDouble() * 360,
            Shutter: 0.2 + r.NextDouble() * 0.4);
        return Light == DeskLight.Bright
            ? effects with { Glare = Between(0.4, 1.0), GlareU = Between(0.2, 0.8), GlareV = Between(0.2, 0.8), GlareSize = Between(0.08, 0.22) }
            : effects;
    }

    static void AddHand(List<DeskKey<HandPlacement?>> hands, Random r, int start, int duration)
    {
        // The hand comes in from one edge, rests over the page, and goes back out the same way.
        var edge = r.Next(4);
        var along = 0.2 + r.NextDouble() * 0.6;
        var size = 0.12 + r.NextDouble() * 0.08;
        var (outside, inside, angle) = edge switch
        {
            0 => ((-0.3, along), (0.12 + r.NextDouble() * 0.15, along), 0.0),
            1 => ((1.3, along), (0.88 - r.NextDouble() * 0.15, along), 180.0),
            2 => ((along, -0.3), (along, 0.12 + r.NextDouble() * 0.15), 90.0),
            _ => ((along, 1.3), (along, 0.88 - r.NextDouble() * 0.15), 270.0),
        };
        var tilt = (r.NextDouble() - 0.5) * 50;
        var from = new HandPlacement(outside.Item1, outside.Item2, angle + tilt, size);
        var at = new HandPlacement(inside.Item1, inside.Item2, angle + tilt, size);
        var sweep = duration / 4;
        var first = Math.Max(start, hands[^1].Frame + 1);
        hands.Add(new(first, from));
        hands.Add(new(first + sweep, at));
        hands.Add(new(first + duration - sweep, at));
        hands.Add(new(first + duration, from));
        hands.Add(new(first + duration + 1, null));
    }
}
