using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>
/// The decorative border: a double frame with a band of outlined shapes between, chosen, sized and turned from the
/// page's own seed, so no two pages share a border. The shapes are printed outlines (a child may colour them) and a
/// few solid dots, which gives the tracker plenty of distinct corners on every page, coloured in or not.
/// </summary>
public static class BorderPainter
{
    const float Outer = 40;
    const float Inner = 116;

    public static void Draw(SKCanvas canvas, PageDesign page)
    {
        var random = new SeededRandom(page.Seed);
        using var frame = ArtPainter.Outline(5);
        canvas.DrawRoundRect(new SKRect(Outer, Outer, PageGeometry.WidthPx - Outer, PageGeometry.HeightPx - Outer), 44, 44, frame);
        frame.StrokeWidth = 3;
        canvas.DrawRoundRect(new SKRect(Inner, Inner, PageGeometry.WidthPx - Inner, PageGeometry.HeightPx - Inner), 26, 26, frame);

        var kinds = new[] { page.Book.Theme.Motif, page.Book.Theme.Motif, "star", "heart", "flower", "circle", "diamond", "leaf" };
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var line = ArtPainter.Outline(3.5f);
        using var solid = new SKPaint { IsAntialias = true, Color = ArtPainter.Ink };
        const float mid = (Outer + Inner) / 2;
        foreach (var (x, y) in PerimeterPoints(mid, 92))
        {
            if (random.Chance(0.18f))
            {
                canvas.DrawCircle(x + random.Range(-8, 8), y + random.Range(-8, 8), random.Range(5, 9), solid);
                continue;
            }
            var kind = random.Pick(kinds);
            using var shape = MotifShapes.Path(kind, x + random.Range(-6, 6), y + random.Range(-6, 6), random.Range(21, 31), random.Range(-40, 40));
            canvas.DrawPath(shape, white);
            canvas.DrawPath(shape, line);
            if (random.Chance(0.35f))
            {
                canvas.DrawCircle(x + random.Range(-4, 4), y + random.Range(-4, 4), 3.5f, solid);
            }
        }
        DrawCorners(canvas, page, random, white, line);
    }

    /// <summary>Big motifs on the four corners of the band.</summary>
    static void DrawCorners(SKCanvas canvas, PageDesign page, SeededRandom random, SKPaint white, SKPaint line)
    {
        const float c = (Outer + Inner) / 2;
        var corners = new[] { (c, c), (PageGeometry.WidthPx - c, c), (c, PageGeometry.HeightPx - c), (PageGeometry.WidthPx - c, PageGeometry.HeightPx - c) };
        foreach (var (x, y) in corners)
        {
            using var shape = MotifShapes.Path(page.Book.Theme.Motif, x, y, 40, random.Range(-25, 25));
            canvas.DrawPath(shape, white);
            canvas.DrawPath(shape, line);
        }
    }

    /// <summary>Points spaced about <paramref name="spacing"/> apart along a rectangle inset by <paramref name="inset"/>,
    /// leaving the corners to <see cref="DrawCorners"/>.</summary>
    static IEnumerable<(float X, float Y)> PerimeterPoints(float inset, float spacing)
    {
        float w = PageGeometry.WidthPx, h = PageGeometry.HeightPx;
        var start = inset + 70;
        foreach (var (from, to, fixedAt, horizontal) in new[] { (start, w - start, inset, true), (start, w - start, h - inset, true), (start, h - start, inset, false), (start, h - start, w - inset, false) })
        {
            var count = Math.Max(1, (int)MathF.Round((to - from) / spacing));
            for (var i = 0; i <= count; i++)
            {
                var along = from + (to - from) * i / count;
                yield return horizontal ? (along, fixedAt) : (fixedAt, along);
            }
        }
    }
}
