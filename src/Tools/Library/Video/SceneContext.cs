/*
 * Paints one moment of a looping background scene onto a canvas the caller owns. The public
 * methods here each paint a layer over what is already there, so the caller's order of calls
 * decides what lies in front. Movement comes from the loop phase, through Wave or a wrapped
 * offset. Scattered layers restart their random source from the same seed on every call, so an
 * item keeps its place from frame to frame only while the number and order of its random draws do
 * not depend on the phase.
 */
using SkiaSharp;
using Tintaria.Tools.Library.Art;

namespace Tintaria.Tools.Library.Video;

/// <summary>The layers the background scenes are built from: sky things here, ground and water things in the other
/// half of this class. Positions are fractions of the frame; every motion is periodic in the loop phase.</summary>
sealed partial class SceneContext(SKCanvas canvas, double phase, int width, int height, ulong seed)
{
    const float TwoPi = MathF.PI * 2;

    readonly float p = (float)phase;

    /// <summary>A fresh random source per layer, so adding a layer does not reshuffle the others.</summary>
    SeededRandom Random(string layer) => new(seed ^ SeededRandom.SeedOf(layer));

    /// <summary>
    /// The caller owns the returned paint and must dispose it, hence the using at each call.
    /// </summary>
    SKPaint Fill(SKColor colour) => new() { IsAntialias = true, Color = colour };

    /// <summary>A value that swings <paramref name="cycles"/> whole times per loop.</summary>
    float Wave(int cycles, float offset) => MathF.Sin(TwoPi * (p * cycles + offset));

    /// <summary>
    /// Covers the whole frame, so with opaque colours it has to be a scene's first layer; anything
    /// painted earlier would be hidden.
    /// </summary>
    public void Gradient(SKColor top, SKColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [top, bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, width, height, paint);
    }

    /// <summary>
    /// The radius is a fraction of the width on both axes, which keeps the disc round in a frame
    /// that is not square.
    /// </summary>
    public void Sun(float x, float y, float r, SKColor colour)
    {
        var cx = x * width;
        var cy = y * height;
        var radius = r * width;
        using var rays = new SKPaint { IsAntialias = true, Color = colour.WithAlpha(150), StrokeWidth = radius * 0.16f, StrokeCap = SKStrokeCap.Round };
        const int count = 12;
        for (var i = 0; i < count; i++)
        {
            // The wheel turns by just one ray gap per loop: at phase 1 ray i stands where ray i +
            // 1 stood at phase 0, which looks the same because the rays are evenly spaced.
            var a = TwoPi * (i + p) / count;
            var inner = radius * 1.25f;
            // Neighbouring rays pulse in opposite phase, between 1.48 and 1.72 radii. At phase 0
            // and 1 they all measure 1.6, so a ray matches the length of the neighbour whose place
            // it takes.
            var outer = radius * (1.6f + 0.12f * Wave(2, i * 0.5f));
            canvas.DrawLine(cx + inner * MathF.Cos(a), cy + inner * MathF.Sin(a), cx + outer * MathF.Cos(a), cy + outer * MathF.Sin(a), rays);
        }
        using var body = Fill(colour);
        canvas.DrawCircle(cx, cy, radius, body);
        using var face = Fill(new SKColor(0xE0, 0x8A, 0x1E));
        canvas.DrawCircle(cx - radius * 0.35f, cy - radius * 0.1f, radius * 0.09f, face);
        canvas.DrawCircle(cx + radius * 0.35f, cy - radius * 0.1f, radius * 0.09f, face);
        using var smile = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = radius * 0.08f, Color = face.Color, StrokeCap = SKStrokeCap.Round };
        // Skia measures angles clockwise from the right, so 30 to 150 degrees is centred on
        // straight down and gives a smile.
        canvas.DrawArc(new SKRect(cx - radius * 0.45f, cy - radius * 0.3f, cx + radius * 0.45f, cy + radius * 0.5f), 30, 120, false, smile);
    }

    /// <summary>Clouds that drift across and wrap: each moves a whole frame width (times its speed) per loop.</summary>
    public void Clouds(int count, float top, float bottom, int speed)
    {
        var random = Random("clouds");
        using var white = Fill(SKColors.White.WithAlpha(235));
        // The track is wider than the frame so that a cloud wraps out of sight. With width 540 it
        // is 756 long and x runs from -108 to 648, while the largest cloud reaches 97 to either
        // side. Larger clouds need a longer track and a larger offset.
        var span = width * 1.4f;
        for (var i = 0; i < count; i++)
        {
            var size = random.Range(0.1f, 0.18f) * width;
            var x0 = random.Range(0, span);
            var y = random.Range(top, bottom) * height;
            // Laps must stay whole, or a cloud would jump when the loop restarts.
            var laps = speed * (1 + random.Next(2));
            var x = (x0 + p * span * laps) % span - width * 0.2f;
            DrawCloud(x, y, size, white);
        }
    }

    /// <summary>
    /// The rounded base reaches a full size to each side and the two puffs stay within that, so
    /// size is the half-width that Clouds must hide when wrapping.
    /// </summary>
    void DrawCloud(float x, float y, float size, SKPaint paint)
    {
        canvas.DrawRoundRect(new SKRect(x - size, y, x + size, y + size * 0.6f), size * 0.3f, size * 0.3f, paint);
        canvas.DrawCircle(x - size * 0.4f, y + size * 0.05f, size * 0.45f, paint);
        canvas.DrawCircle(x + size * 0.25f, y - size * 0.1f, size * 0.6f, paint);
    }

    public void Birds(int count)
    {
        var random = Random("birds");
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0x35, 0x3B, 0x48), StrokeCap = SKStrokeCap.Round };
        var span = width * 1.3f;
        for (var i = 0; i < count; i++)
        {
            // Each bird makes one lap of 1.3 frame widths; the 0.15 width hidden at each end is
            // far more than the 14 pixels of a wing.
            var x = (random.Range(0, span) + p * span) % span - width * 0.15f;
            var y = random.Range(0.2f, 0.45f) * height + 10 * Wave(2, i * 0.3f);
            // Wing tips rise between 2 and 14 pixels above the body, so the wings never fold below
            // it.
            var flap = 8 + 6 * Wave(8, i * 0.25f);
            using var path = new SKPath();
            path.MoveTo(x - 14, y - flap);
            path.QuadTo(x - 6, y - 2, x, y);
            path.QuadTo(x + 6, y - 2, x + 14, y - flap);
            canvas.DrawPath(path, line);
        }
    }

    public void Stars(int count, float bottom)
    {
        var random = Random("stars");
        using var star = Fill(SKColors.White);
        for (var i = 0; i < count; i++)
        {
            var x = random.Range(0, width);
            var y = random.Range(0, bottom) * height;
            // Ranges from 0.1 to 1, so the alpha computed from it fits a byte and a star dims
            // without vanishing.
            var twinkle = 0.55f + 0.45f * Wave(1 + random.Next(3), random.NextFloat());
            star.Color = new SKColor(0xFF, 0xF6, 0xD0, (byte)(255 * twinkle));
            var r = random.Range(1.5f, 4f) * (0.8f + 0.3f * twinkle);
            // This draw is made for every star, and neither branch draws again, so the shape
            // chosen does not shift the stars that follow.
            if (random.Chance(0.25f))
            {
                using var shape = MotifShapes.Path("star", x, y, r * 2.6f, 0);
                canvas.DrawPath(shape, star);
            }
            else
            {
                canvas.DrawCircle(x, y, r, star);
            }
        }
    }

    public void Moon(float x, float y, float r)
    {
        // The translucent halo goes down before the opaque disc, so only its outer ring tints the
        // sky.
        using var glow = Fill(new SKColor(0xFF, 0xF4, 0xC2, 50));
        canvas.DrawCircle(x * width, y * height, r * width * (1.6f + 0.1f * Wave(1, 0)), glow);
        using var moon = Fill(new SKColor(0xFF, 0xF1, 0xB0));
        canvas.DrawCircle(x * width, y * height, r * width, moon);
        using var crater = Fill(new SKColor(0xF0, 0xDC, 0x90));
        canvas.DrawCircle(x * width - r * width * 0.3f, y * height, r * width * 0.18f, crater);
        canvas.DrawCircle(x * width + r * width * 0.25f, y * height + r * width * 0.35f, r * width * 0.12f, crater);
    }

    /// <summary>Bursts that bloom and fade, each once per loop at its own moment.</summary>
    public void Fireworks()
    {
        var random = Random("fireworks");
        SKColor[] colours = [new(0xFF, 0x5E, 0x7E), new(0xFF, 0xD1, 0x4D), new(0x7D, 0xE2, 0xFC), new(0xB3, 0x88, 0xFF)];
        using var spark = new SKPaint { IsAntialias = true, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round };
        for (var i = 0; i < 4; i++)
        {
            var x = random.Range(0.15f, 0.85f) * width;
            var y = random.Range(0.12f, 0.45f) * height;
            // The bursts are a quarter loop apart: at phase 0.5 their ages are 0.5, 0.75, 0 and
            // 0.25. A burst has faded to nothing as its age nears 1, which hides its restart as a
            // dot. The 4 here and in the loop must match the number of colours.
            var age = (p + i / 4f) % 1;
            var radius = age * 0.22f * width;
            spark.Color = colours[i].WithAlpha((byte)(255 * (1 - age)));
            for (var k = 0; k < 14; k++)
            {
                var a = TwoPi * k / 14;
                canvas.DrawLine(x + radius * 0.7f * MathF.Cos(a), y + radius * 0.7f * MathF.Sin(a), x + radius * MathF.Cos(a), y + radius * MathF.Sin(a), spark);
            }
        }
    }

    public void Snow(int count)
    {
        var random = Random("snow");
        using var flake = Fill(SKColors.White.WithAlpha(230));
        for (var i = 0; i < count; i++)
        {
            var laps = 1 + random.Next(2);
            // Flakes wrap between 10 pixels above and 10 below the frame, beyond their largest
            // radius of 5.5, so the jump is not seen.
            var y = (random.Range(0, height + 20) + p * (height + 20) * laps) % (height + 20) - 10;
            // The sway runs a whole number of cycles, two for each fall, so x also meets itself at
            // the loop's end.
            var x = random.Range(0, width) + 14 * Wave(laps * 2, random.NextFloat());
            canvas.DrawCircle(x, y, random.Range(2, 5.5f), flake);
        }
    }

    public void Leaves(int count)
    {
        var random = Random("leaves");
        using var leaf = Fill(new SKColor(0x3E, 0x9B, 0x3A));
        for (var i = 0; i < count; i++)
        {
            var x = random.Range(0, width);
            var y = random.Range(0, 0.18f) * height;
            var angle = 180 + random.Range(-30, 30) + 6 * Wave(1, random.NextFloat());
            leaf.Color = new SKColor(0x2E, (byte)random.Range(0x8A, 0xB0), 0x3A);
            using var shape = MotifShapes.Path("leaf", x, y, random.Range(40, 70), angle);
            canvas.DrawPath(shape, leaf);
        }
    }

    public void Butterflies(int count)
    {
        var random = Random("butterflies");
        for (var i = 0; i < count; i++)
        {
            var cx = random.Range(0.2f, 0.8f) * width;
            var cy = random.Range(0.3f, 0.6f) * height;
            // One swing across to two up and down makes a closed path, whose shape depends on the
            // two random offsets.
            var x = cx + 0.18f * width * Wave(1, random.NextFloat());
            var y = cy + 0.06f * height * Wave(2, random.NextFloat());
            // Taking the absolute value turns 12 cycles into 24 beats per loop and keeps the
            // factor between 0.45 and 1.
            var flap = 0.45f + 0.55f * MathF.Abs(Wave(12, i * 0.2f));
            using var wing = Fill(new SKColor((byte)random.Range(200, 255), (byte)random.Range(80, 200), (byte)random.Range(60, 230)));
            // Offset and half-width shrink by the same factor, so the wing's inner edge stays on
            // the body while it folds.
            canvas.DrawOval(x - 11 * flap, y - 6, 11 * flap, 10, wing);
            canvas.DrawOval(x + 11 * flap, y - 6, 11 * flap, 10, wing);
            canvas.DrawOval(x - 8 * flap, y + 8, 8 * flap, 7, wing);
            canvas.DrawOval(x + 8 * flap, y + 8, 8 * flap, 7, wing);
            using var body = Fill(new SKColor(0x3B, 0x2A, 0x20));
            canvas.DrawOval(x, y + 2, 2.5f, 12, body);
        }
    }
}
