/*
 * Fill clips to a region and lays a base colour, then hatching, then specks for crayon;
 * StrayStroke later adds single strokes that the clip does not hold back. Randomness comes from
 * the caller's SeededRandom, which ColouredPageRenderer shares across all regions of a page, so
 * adding, removing or reordering a draw changes what is painted afterwards. Sizes are in canvas
 * pixels, and paths must already be transformed to them.
 */
using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>Paints a child's colouring into a region: wax-crayon hatching with paper specks, or flat felt-tip ink
/// with faint overlap streaks, and strokes that stray over the lines.</summary>
public static class CrayonPainter
{
    public static void Fill(SKCanvas canvas, SKPath path, SKColor pigment, ColouringStyle style, SeededRandom random)
    {
        canvas.Save();
        // The base rectangle and hatching overrun the region, so this clip is what gives them its
        // shape; Restore lifts it for the next region.
        canvas.ClipPath(path, antialias: true);
        var bounds = path.Bounds;
        // Bounds is a copied struct, so the path is unaffected. The margin keeps the rectangle's
        // soft edges outside the clip.
        bounds.Inflate(12, 12);
        using var paint = new SKPaint { IsAntialias = true, Color = pigment };
        if (style == ColouringStyle.FeltTip)
        {
            canvas.DrawRect(bounds, paint);
            // Gaps of about 21 to 31 between strokes 12 wide leave flat ink showing between the
            // darker streaks.
            Hatch(canvas, bounds, pigment, random, spacing: 26, width: 12, alphaFrom: 26, alphaTo: 46, darken: 0.82f);
        }
        else
        {
            paint.Color = pigment.WithAlpha(120);
            canvas.DrawRect(bounds, paint);
            // Steps of 4 to 6 are narrower than the 6.5 stroke, so neighbouring strokes mostly
            // overlap and build up wax over the pale wash.
            Hatch(canvas, bounds, pigment, random, spacing: 5, width: 6.5f, alphaFrom: 150, alphaTo: 215, darken: 1);
            Specks(canvas, bounds, random);
        }
        canvas.Restore();
    }

    /// <summary>A short stroke of <paramref name="pigment"/> across a region's edge, away from the guarded points.</summary>
    public static void StrayStroke(SKCanvas canvas, SKPath outline, SKColor pigment, ColouringStyle style, SeededRandom random,
        IReadOnlyList<(SKPoint Point, float Radius)> guarded)
    {
        using var measure = new SKPathMeasure(outline, forceClosed: true);
        if (measure.Length <= 0)
        {
            return;
        }
        // Gives up after twelve rejected places, so a region crowded by guarded points may get no
        // stroke.
        for (var attempt = 0; attempt < 12; attempt++)
        {
            if (!measure.GetPositionAndTangent(random.Range(0, measure.Length), out var at, out var tangent))
            {
                return;
            }
            var length = random.Range(18, 38);
            var normal = new SKPoint(-tangent.Y, tangent.X);
            var slant = random.Range(-0.6f, 0.6f);
            var direction = new SKPoint(normal.X + tangent.X * slant, normal.Y + tangent.Y * slant);
            // The stroke straddles the edge, 45% on one side and 55% on the other: with length 20
            // and no slant, 9 and 11 pixels. Slant lengthens it a little, as direction is not
            // normalised.
            var from = at - new SKPoint(direction.X * length * 0.45f, direction.Y * length * 0.45f);
            var to = at + new SKPoint(direction.X * length * 0.55f, direction.Y * length * 0.55f);
            // The guarded discs are where the page's colours are sampled, so a stray stroke there
            // would falsify a region's recorded colour. The extra 10 covers the stroke's half
            // width, at most 4, and leaves at least 6 clear.
            if (guarded.Any(g => DistanceToSegment(g.Point, from, to) < g.Radius + 10))
            {
                continue;
            }
            using var paint = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round,
                StrokeWidth = style == ColouringStyle.FeltTip ? 8 : 7, Color = pigment.WithAlpha(style == ColouringStyle.FeltTip ? (byte)255 : (byte)205),
            };
            canvas.DrawLine(from, to, paint);
            return;
        }
    }

    static void Hatch(SKCanvas canvas, SKRect bounds, SKColor pigment, SeededRandom random, float spacing, float width,
        int alphaFrom, int alphaTo, float darken)
    {
        var angle = random.Range(-70, 70) * MathF.PI / 180;
        var along = new SKPoint(MathF.Cos(angle), MathF.Sin(angle));
        var across = new SKPoint(-along.Y, along.X);
        var centre = new SKPoint(bounds.MidX, bounds.MidY);
        // Half the diagonal plus 4, so the sweep of offsets spans the bounds at any angle: a 60 by
        // 80 box gives 54, and offsets run from -54 to 54.
        var reach = MathF.Sqrt(bounds.Width * bounds.Width + bounds.Height * bounds.Height) / 2 + 4;
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        using var stroke = new SKPath();
        // Spacing must be positive, or the loop would not end.
        for (var offset = -reach; offset <= reach; offset += spacing * random.Range(0.8f, 1.2f))
        {
            stroke.Reset();
            var start = centre + Scale(across, offset) - Scale(along, reach);
            stroke.MoveTo(start);
            for (var t = 24f; t <= 2 * reach; t += 24)
            {
                // Wobble is measured from the straight line, not from the last point, so a stroke
                // shakes without drifting away.
                var wobble = random.Range(-1.6f, 1.6f);
                stroke.LineTo(start + Scale(along, t) + Scale(across, wobble));
            }
            // One shade per stroke, so neighbouring strokes differ slightly.
            var shade = darken * random.Range(0.94f, 1.05f);
            paint.Color = new SKColor(Channel(pigment.Red, shade), Channel(pigment.Green, shade), Channel(pigment.Blue, shade),
                (byte)random.Range(alphaFrom, alphaTo));
            canvas.DrawPath(stroke, paint);
        }
    }

    /// <summary>Wax skips over the paper's grain: small white flecks.</summary>
    static void Specks(SKCanvas canvas, SKRect bounds, SeededRandom random)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(190) };
        // One speck per 110 square pixels: 110 by 100 gives 100. Those landing outside the region
        // are clipped away.
        var count = (int)(bounds.Width * bounds.Height / 110);
        for (var i = 0; i < count; i++)
        {
            var x = random.Range(bounds.Left, bounds.Right);
            var y = random.Range(bounds.Top, bounds.Bottom);
            var r = random.Range(0.6f, 1.8f);
            canvas.DrawOval(x, y, r * 1.8f, r, paint);
        }
    }

    static SKPoint Scale(SKPoint p, float s) => new(p.X * s, p.Y * s);

    /// <summary>
    /// The clamp matters because shade can exceed 1: 250 * 1.05 is 262.5, which becomes 255.
    /// </summary>
    static byte Channel(byte value, float factor) => (byte)Math.Clamp(value * factor, 0, 255);

    static float DistanceToSegment(SKPoint p, SKPoint a, SKPoint b)
    {
        var ab = b - a;
        var lengthSquared = ab.X * ab.X + ab.Y * ab.Y;
        // Projects p onto the line and clamps to the segment's ends; a zero-length segment uses a,
        // avoiding a division by zero. For a (0,0), b (10,0) and p (13,4), t falls from 1.3 to 1
        // and the distance is 5.
        var t = lengthSquared == 0 ? 0 : Math.Clamp(((p.X - a.X) * ab.X + (p.Y - a.Y) * ab.Y) / lengthSquared, 0, 1);
        var closest = new SKPoint(a.X + ab.X * t, a.Y + ab.Y * t);
        return SKPoint.Distance(p, closest);
    }
}
