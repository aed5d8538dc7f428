/*
 * Turns an icon name into a 128 by 128 texture, drawn on first request and then reused. Get looks
 * in the static cache and, on a miss, calls Draw, which has Paint put the shapes on a cleared
 * bitmap and then makes a texture from its pixels. Nothing removes entries from the cache, so
 * callers share one texture for each name and should not dispose of it.
 */
using SkiaSharp;
using Tintaria.Host;

namespace Lumo.Colouring;

/// <summary>The canvas's pictures for its controls, drawn once as vector shapes: a child reads them without words.</summary>
public static class CanvasIcons
{
    /// <summary>
    /// Paint's coordinates are written for this size, with 64 as the centre, so another size needs
    /// the shapes redrawn or scaled.
    /// </summary>
    const int Size = 128;
    static readonly Dictionary<string, Texture> Made = [];

    /// <summary>
    /// If Draw throws, nothing is stored and the next call tries again. A name Paint does not know
    /// gives a fully transparent texture, which is cached like the others.
    /// </summary>
    public static Texture Get(string name) => Made.TryGetValue(name, out var texture) ? texture : Made[name] = Draw(name);

    static Texture Draw(string name)
    {
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColors.White };
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
            Paint(name, canvas, fill, line);
        }
        var texture = new Texture(Size, Size, bitmap.Bytes, "icon " + name);
        return texture;
    }

    static void Paint(string name, SKCanvas c, SKPaint fill, SKPaint line)
    {
        // Canvas and paints are new for each icon, so a case may rotate, mirror or change a stroke
        // width without putting it back.
        switch (name)
        {
            case "crayon":
                // The crayon is drawn lying flat with its tip at the right; this turn about the
                // centre, set before the shapes, points it up and to the right.
                c.RotateDegrees(-45, 64, 64);
                c.DrawRoundRect(34, 48, 60, 32, 6, 6, fill);
                c.DrawPath(Path("M94 48 L118 64 L94 80 Z"), fill);
                c.DrawRect(14, 48, 16, 32, fill);
                break;
            case "felt":
                c.RotateDegrees(-45, 64, 64);
                c.DrawRoundRect(20, 44, 70, 40, 14, 14, fill);
                c.DrawPath(Path("M90 52 L114 58 L114 70 L90 76 Z"), fill);
                break;
            case "eraser":
                c.RotateDegrees(-30, 64, 64);
                c.DrawRoundRect(22, 40, 84, 48, 10, 10, line);
                c.DrawRect(22, 40, 30, 48, fill);
                break;
            case "bucket":
                c.DrawPath(Path("M28 46 L100 46 L90 108 L38 108 Z"), fill);
                line.StrokeWidth = 10;
                c.DrawArc(new SKRect(36, 14, 92, 70), 180, 180, false, line);
                c.DrawCircle(110, 96, 10, fill);
                break;
            case "hand":
                c.DrawRoundRect(34, 56, 62, 58, 22, 22, fill);
                foreach (var x in new[] { 38f, 54f, 70f, 86f })
                {
                    c.DrawRoundRect(x - 1, x is 54f or 70f ? 14 : 24, 14, 60, 7, 7, fill);
                }
                // Turned only now, so that the tilt reaches the thumb and not the palm or fingers.
                c.RotateDegrees(-40, 34, 80);
                c.DrawRoundRect(8, 68, 40, 14, 7, 7, fill);
                break;
            case "undo" or "redo":
                if (name == "redo")
                {
                    // Mirrors about x = 64, so the arrow tip at 14 lands at 114.
                    c.Scale(-1, 1, 64, 64);
                }
                c.DrawArc(new SKRect(30, 34, 104, 108), 200, 250, false, line);
                c.DrawPath(Path("M14 44 L46 30 L46 66 Z"), fill);
                break;
            case "zoom-in" or "zoom-out":
                c.DrawCircle(54, 54, 34, line);
                c.DrawLine(80, 80, 110, 110, line);
                c.DrawLine(38, 54, 70, 54, line);
                if (name == "zoom-in")
                {
                    c.DrawLine(54, 38, 54, 70, line);
                }
                break;
            case "clear":
                c.DrawPath(Path("M30 40 L98 40 L90 114 L38 114 Z"), fill);
                c.DrawRoundRect(22, 24, 84, 12, 6, 6, fill);
                c.DrawRect(52, 12, 24, 14, fill);
                break;
            case "export":
                c.DrawRoundRect(18, 26, 92, 76, 10, 10, line);
                c.DrawPath(Path("M30 92 L56 58 L72 78 L84 66 L100 92 Z"), fill);
                c.DrawCircle(88, 46, 9, fill);
                break;
            case "print":
                c.DrawRoundRect(16, 48, 96, 44, 10, 10, fill);
                c.DrawRect(34, 16, 60, 28, line);
                c.DrawRect(34, 78, 60, 36, fill);
                break;
            case "life":
                c.DrawPath(Star(64, 66, 56, 24), fill);
                break;
            case "picker":
                for (var i = 0; i < 12; i++)
                {
                    using var slice = new SKPaint { IsAntialias = true, Color = SKColor.FromHsl(i * 30, 90, 55) };
                    // Slices start 30 degrees apart but sweep 31, so each overlaps the next by one
                    // degree and no thin gap shows between them.
                    c.DrawArc(new SKRect(10, 10, 118, 118), i * 30, 31, true, slice);
                }
                c.DrawCircle(64, 64, 22, fill);
                break;
        }
    }

    static SKPath Path(string svg) => SKPath.ParseSvgPathData(svg);

    static SKPath Star(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Starts at minus a quarter turn, which is straight up because y grows downwards, then
            // steps 36 degrees. For the life icon, point 0 is (64, 10) and point 1 lies on the
            // inner radius at minus 54 degrees.
            var a = MathF.PI * (i / 5f - 0.5f);
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }
        path.Close();
        return path;
    }
}
