/*
 * Paints ground, water, plants and street layers straight onto the shared canvas, scaled by the
 * shared width and height. The layers keep nothing between calls but the pixels, so call order is
 * depth order: what is drawn later covers what is there. Vertical positions passed in are
 * fractions of the height, with 0 at the top, while stroke widths and small offsets are in pixels.
 * Motion comes from p and Wave, and scattered layouts from Random, which each layer asks for under
 * its own name. Skia paints and paths are disposed by the method that makes them.
 */
using SkiaSharp;
using Tintaria.Tools.Library.Art;

namespace Tintaria.Tools.Library.Video;

// Ground and water layers of the background scenes.
sealed partial class SceneContext
{
    /// <summary>Rolling hills from <paramref name="top"/> (fraction of the height) to the bottom of the frame.</summary>
    public void Hills(float top, SKColor colour, int bumps, float offset)
    {
        // The outline starts in the bottom left corner, follows the crest to the right and closes
        // along the bottom, so the fill reaches the frame's lower edge.
        using var path = new SKPath();
        var y = top * height;
        path.MoveTo(0, height);
        for (var x = 0; x <= width; x += 6)
        {
            // Two bumps make one full sine wave, 3% of the height up and down. The cast to float
            // keeps x / width from being cut to a whole number.
            path.LineTo(x, y + 0.03f * height * MathF.Sin(TwoPi * (x / (float)width * bumps / 2 + offset)));
        }
        path.LineTo(width, height);
        path.Close();
        using var paint = Fill(colour);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Three bumps give one and a half waves. With the 0.25 offset the sine is 1 at the left edge
    /// and -1 at the right, so the sand rises from 3% below top to 3% above it.
    /// </summary>
    public void Sand(float top, SKColor colour) => Hills(top, colour, 3, 0.25f);

    public void LightRays()
    {
        using var ray = Fill(SKColors.White.WithAlpha(22));
        for (var i = 0; i < 5; i++)
        {
            // The rays stand at 10, 30, 50, 70 and 90% of the width, each with its own phase so
            // that they do not sway together.
            var x = width * (0.1f + 0.2f * i) + 20 * Wave(1, i * 0.2f);
            using var path = new SKPath();
            // Each ray widens from 50 pixels at the top to 120 at the bottom, and slants to the
            // right.
            path.AddPoly([new(x - 20, 0), new(x + 30, 0), new(x + 110, height), new(x - 10, height)]);
            canvas.DrawPath(path, ray);
        }
    }

    public void Seaweed(int count)
    {
        var random = Random("seaweed");
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeCap = SKStrokeCap.Round };
        for (var i = 0; i < count; i++)
        {
            var x = random.Range(0, width);
            var tall = random.Range(0.15f, 0.3f) * height;
            line.Color = new SKColor(0x2E, (byte)random.Range(0x9A, 0xC8), 0x6A);
            var sway = 26 * Wave(1, random.NextFloat());
            using var path = new SKPath();
            path.MoveTo(x, height);
            // The root stays fixed while the two control points move in opposite directions, which
            // bends the blade into an S; the tip swings furthest, at 1.4 times the sway.
            path.CubicTo(x + sway, height - tall * 0.35f, x - sway, height - tall * 0.7f, x + sway * 1.4f, height - tall);
            canvas.DrawPath(path, line);
        }
    }

    public void Bubbles(int count)
    {
        var random = Random("bubbles");
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = SKColors.White.WithAlpha(200) };
        using var shine = Fill(SKColors.White.WithAlpha(160));
        for (var i = 0; i < count; i++)
        {
            var laps = 1 + random.Next(2);
            var r = random.Range(5, 16);
            // The remainder runs over height + 2r, so a bubble wraps only when it is wholly
            // outside the frame. With height 1000, r 10, start 500 and one lap, p = 0 gives y =
            // 510 and p = 0.5 gives y = 0. Laps must stay a whole number, so that adding 1 to p
            // returns the bubble to its place.
            var y = height + r - ((random.Range(0, height + 2 * r) + p * (height + 2 * r) * laps) % (height + 2 * r));
            var x = random.Range(0, width) + 10 * Wave(laps * 3, random.NextFloat());
            canvas.DrawCircle(x, y, r, ring);
            // The highlight sits up and to the left, and at these proportions stays inside the
            // ring.
            canvas.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.22f, shine);
        }
    }

    /// <summary>A row of houses that scrolls by exactly one row's width per loop, so it tiles seamlessly.</summary>
    public void Buildings(float ground)
    {
        var random = Random("buildings");
        const int count = 6;
        // Three houses fill the width, so the row of six is two frames wide. Road also moves two
        // widths for each 1 in p, which keeps houses and dashes at one speed; change both
        // together.
        var tile = width / 3f;
        var row = tile * count;
        var shift = p * row;
        SKColor[] colours = [new(0xFF, 0xB3, 0x47), new(0xF7, 0x80, 0x8A), new(0x7F, 0xC8, 0xA9), new(0xB3, 0x9D, 0xDB), new(0xF9, 0xE0, 0x76), new(0x8E, 0xC5, 0xF0)];
        // Heights are picked once and stored, so both copies of the row show the same houses and
        // the join does not show. The colour array needs at least count entries.
        var houses = Enumerable.Range(0, count).Select(i => (Tall: random.Range(0.14f, 0.3f) * height, Colour: colours[i])).ToList();
        using var window = Fill(new SKColor(0xFF, 0xF8, 0xDC));
        using var roof = Fill(new SKColor(0xC0, 0x4B, 0x3B));
        // The second copy follows directly behind the first and fills the gap it leaves on the
        // right as it scrolls out.
        for (var copy = 0; copy < 2; copy++)
        {
            for (var i = 0; i < count; i++)
            {
                var left = i * tile - shift + copy * row;
                // Skips houses wholly outside the frame. At width 900 and p = 0.5 the shift is
                // 900, so the first copy's house 0 is at -900 and skipped, while house 3 stands at
                // 0.
                if (left > width || left + tile < 0) continue;
                var (tall, colour) = houses[i];
                var top = ground * height - tall;
                using var wall = Fill(colour);
                canvas.DrawRect(left + 8, top, tile - 16, tall, wall);
                using var roofPath = new SKPath();
                roofPath.AddPoly([new(left, top), new(left + tile / 2, top - tile * 0.35f), new(left + tile, top)]);
                canvas.DrawPath(roofPath, roof);
                // Windows start 20 below the eaves and stop where less than 50 is left above the
                // ground. A wall 200 tall gets rows at 20, 66 and 112.
                for (var wy = top + 20; wy < ground * height - 50; wy += 46)
                {
                    canvas.DrawRoundRect(left + 28, wy, 30, 28, 4, 4, window);
                    canvas.DrawRoundRect(left + tile - 58, wy, 30, 28, 4, 4, window);
                }
            }
        }
    }

    public void Road(float top)
    {
        using var asphalt = Fill(new SKColor(0x55, 0x5B, 0x66));
        canvas.DrawRect(0, top * height, width, height - top * height, asphalt);
        using var kerb = Fill(new SKColor(0xB8, 0xBE, 0xC8));
        canvas.DrawRect(0, top * height, width, 16, kerb);
        using var dash = Fill(new SKColor(0xFF, 0xE0, 0x66));
        var spacing = width / 3f;
        // Halfway between the road's upper edge and the bottom of the frame: a top of 0.7 puts the
        // dashes at 0.85.
        var y = (top + (1 - top) / 2) * height;
        for (var k = -1; k < 5; k++)
        {
            // The remainder keeps the shift below one spacing, and the dashes from -1 to 4 cover
            // the frame throughout. Adding 1 to p moves them six whole spacings, which looks the
            // same.
            var x = k * spacing - (p * spacing * 6) % spacing;
            canvas.DrawRoundRect(x, y - 7, spacing * 0.55f, 14, 7, 7, dash);
        }
    }

    /// <summary>Little lamps along the ground whose flames flicker.</summary>
    public void Lamps(float y)
    {
        for (var i = 0; i < 5; i++)
        {
            var x = width * (0.1f + 0.2f * i);
            var cy = y * height;
            // The glow's alpha is 100 where Wave gives 1 and 40 where it gives -1; the step of
            // 0.37 keeps neighbouring lamps from flickering together.
            using var glow = Fill(new SKColor(0xFF, 0xC8, 0x4A, (byte)(70 + 30 * Wave(4, i * 0.37f))));
            canvas.DrawCircle(x, cy - 18, 34, glow);
            using var lamp = MotifShapes.Path("diya", x, cy, 22, 0);
            using var paint = Fill(new SKColor(0xE8, 0x7D, 0x2A));
            canvas.DrawPath(lamp, paint);
        }
    }

    public void Trees(float ground)
    {
        using var green = Fill(new SKColor(0x2E, 0x8B, 0x57));
        using var snowCap = Fill(SKColors.White);
        var random = Random("trees");
        for (var i = 0; i < 5; i++)
        {
            var x = random.Range(0, width);
            var size = random.Range(50, 90);
            var baseY = ground * height;
            using var tree = new SKPath();
            // The triangle is twice size high and 1.4 times size wide, standing on the ground
            // line; the white cap goes on its tip afterwards.
            tree.AddPoly([new(x, baseY - size * 2), new(x + size * 0.7f, baseY), new(x - size * 0.7f, baseY)]);
            canvas.DrawPath(tree, green);
            canvas.DrawCircle(x, baseY - size * 2, 6, snowCap);
        }
    }

    public void Palms()
    {
        using var trunk = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, Color = new SKColor(0x8D, 0x5A, 0x2B), StrokeCap = SKStrokeCap.Round };
        using var leaf = Fill(new SKColor(0x2F, 0x9E, 0x44));
        // Each pair is a position across the frame and a direction; the signs make both palms lean
        // towards the middle.
        foreach (var (x, lean) in new[] { (0.12f, 1f), (0.88f, -1f) })
        {
            var bx = x * width;
            // Computed once for trunk and fronds, so the leaves travel with the swaying top while
            // the foot stays put.
            var top = new SKPoint(bx + lean * 40 + 8 * Wave(1, x), height * 0.45f);
            using var path = new SKPath();
            path.MoveTo(bx, height);
            path.QuadTo(bx + lean * 10, height * 0.7f, top.X, top.Y);
            canvas.DrawPath(path, trunk);
            for (var k = 0; k < 6; k++)
            {
                // Six fronds sit on a flattened ring round the top. Their rotation keeps step with
                // their place on the ring: k = 1 lies at 60 degrees and is turned by 150, plus a
                // small rustle.
                using var frond = MotifShapes.Path("leaf", top.X + 55 * MathF.Cos(TwoPi * k / 6), top.Y + 30 * MathF.Sin(TwoPi * k / 6), 62, k * 60 + 90 + 5 * Wave(2, k * 0.1f));
                canvas.DrawPath(frond, leaf);
            }
        }
    }

    public void Flowers(int count, float ground)
    {
        var random = Random("flowers");
        using var stem = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(0x3E, 0x9B, 0x3A) };
        using var centre = Fill(new SKColor(0xFF, 0xD3, 0x4E));
        for (var i = 0; i < count; i++)
        {
            var x = random.Range(0, width);
            var baseY = random.Range(ground, 1f) * height;
            var tall = random.Range(50, 110);
            // Only the tip sways; stem, petals and centre all use this point, so they stay joined.
            var tip = new SKPoint(x + 12 * Wave(1, random.NextFloat()), baseY - tall);
            canvas.DrawLine(x, baseY, tip.X, tip.Y, stem);
            using var petals = Fill(new SKColor((byte)random.Range(220, 255), (byte)random.Range(90, 180), (byte)random.Range(120, 220)));
            // The turn is 60 for each 1 in p, so a shape that repeats every 60 degrees ends as it
            // began.
            using var flower = MotifShapes.Path("flower", tip.X, tip.Y, random.Range(16, 26), 60 * p);
            canvas.DrawPath(flower, petals);
            canvas.DrawCircle(tip.X, tip.Y, 7, centre);
        }
    }

    public void Water(float top)
    {
        using var water = Fill(new SKColor(0x4F, 0xA9, 0xD9));
        canvas.DrawRect(0, top * height, width, height - top * height, water);
        using var ripple = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        var random = Random("ripples");
        for (var i = 0; i < 6; i++)
        {
            var x = random.Range(0, width);
            // Ripples start 5% below the surface, so top has to be under 0.9 for this range to run
            // upwards.
            var y = random.Range(top + 0.05f, 0.95f) * height;
            // Each ripple lives twice for every 1 in p. At age 0.5 its alpha is 90 and its radii
            // are 45 and 15; it has faded almost to nothing when age drops back to 0, which hides
            // the jump.
            var age = (p * 2 + random.NextFloat()) % 1;
            ripple.Color = SKColors.White.WithAlpha((byte)(180 * (1 - age)));
            canvas.DrawOval(x, y, 10 + 70 * age, 4 + 22 * age, ripple);
        }
    }

    public void LilyPads(int count)
    {
        var random = Random("lily pads");
        using var pad = Fill(new SKColor(0x3B, 0xA5, 0x4A));
        using var bloom = Fill(new SKColor(0xFF, 0x9E, 0xC4));
        for (var i = 0; i < count; i++)
        {
            var x = random.Range(0.05f, 0.95f) * width;
            // The band from 66 to 95% of the height is fixed here and does not follow the top
            // given to Water.
            var y = random.Range(0.66f, 0.95f) * height + 5 * Wave(1, random.NextFloat());
            var r = random.Range(30, 50);
            // A sweep of 320 degrees from 20, closed through the centre, leaves a 40 degree notch
            // facing right.
            canvas.DrawArc(new SKRect(x - r, y - r * 0.45f, x + r, y + r * 0.45f), 20, 320, true, pad);
            if (random.Chance(0.5f))
            {
                using var flower = MotifShapes.Path("star", x, y - 10, 16, 0);
                canvas.DrawPath(flower, bloom);
            }
        }
    }

    public void Reeds()
    {
        using var reed = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(0x4E, 0x8C, 0x3A), StrokeCap = SKStrokeCap.Round };
        using var head = Fill(new SKColor(0x8D, 0x5A, 0x2B));
        for (var i = 0; i < 8; i++)
        {
            // Four reeds stand at 2 to 14% of the width and four at 84 to 96%, leaving the middle
            // open.
            var x = (i < 4 ? 0.02f + 0.04f * i : 0.84f + 0.04f * (i - 4)) * width;
            // Tip heights repeat through 50, 53 and 56% of the frame, so neighbours differ; the
            // feet stay at 66%, the level where the lily pads begin.
            var tip = new SKPoint(x + 10 * Wave(1, i * 0.13f), height * (0.5f + 0.03f * (i % 3)));
            canvas.DrawLine(x, height * 0.66f, tip.X, tip.Y, reed);
            canvas.DrawRoundRect(tip.X - 6, tip.Y - 10, 12, 30, 6, 6, head);
        }
    }

    public void Waves(float top)
    {
        SKColor[] colours = [new(0x2E, 0x86, 0xDE), new(0x48, 0xA6, 0xE8), new(0x6C, 0xC4, 0xF0)];
        // Each band starts 5% lower and is filled to the bottom, so it covers all but a strip of
        // the one before. The order must run from the highest to the lowest.
        for (var band = 0; band < colours.Length; band++)
        {
            using var path = new SKPath();
            var y = (top + band * 0.05f) * height;
            path.MoveTo(0, height);
            for (var x = 0; x <= width; x += 6)
            {
                // Two waves fit the width. Even bands drift left and odd ones right, each by one
                // full cycle for every 1 in p, so they return to their starting shape.
                path.LineTo(x, y + 12 * MathF.Sin(TwoPi * (x / (float)width * 2 + p * (band % 2 == 0 ? 1 : -1) + band * 0.3f)));
            }
            path.LineTo(width, height);
            path.Close();
            using var paint = Fill(colours[band]);
            canvas.DrawPath(path, paint);
        }
    }

    public void Shells()
    {
        var random = Random("shells");
        for (var i = 0; i < 5; i++)
        {
            // Even numbers give three stars and odd ones two hearts; the colour below uses the
            // same test and must change with it. Neither p nor Wave is used, so nothing here
            // sways.
            using var shell = MotifShapes.Path(i % 2 == 0 ? "star" : "heart", random.Range(0.05f, 0.95f) * width, random.Range(0.86f, 0.97f) * height, random.Range(14, 22), random.Range(-30, 30));
            using var paint = Fill(i % 2 == 0 ? new SKColor(0xFF, 0x8A, 0x65) : new SKColor(0xF8, 0xBB, 0xD0));
            canvas.DrawPath(shell, paint);
        }
    }
}
