/*
 * Composes a page from back to front on a canvas measured in page pixels. Draw clears it, then
 * paints the border, title, frame, line art and mark, so each step may cover what earlier ones
 * left. The drawing's place comes from PageGeometry, while title and mark use fixed coordinates
 * around it. No state is kept between calls, and the code strip is seeded from the page itself, so
 * it repeats from run to run.
 */
using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>
/// Draws one printed page in page pixels (150 dpi): the border, a title ribbon with the drawing's English and
/// Gujarati names, the drawing's line art in the book's drawing region, and a page mark (a small copy of the
/// drawing, the book and page number, and a code strip of squares that differs on every page).
/// </summary>
public static class PageRenderer
{
    /// <param name="fill">Region colours; null gives the blank printed page.</param>
    public static void Draw(SKCanvas canvas, PageDesign page, Func<ArtRegion, SKColor>? fill = null)
    {
        canvas.Clear(SKColors.White);
        BorderPainter.Draw(canvas, page);
        DrawTitle(canvas, page);
        var region = PageGeometry.Region(page.Book.AspectRatio);
        DrawRegionFrame(canvas, region);
        ArtPainter.Draw(canvas, page.Art, region, PageGeometry.OutlineWidth, fill ?? (_ => SKColors.White));
        DrawMark(canvas, page);
    }

    static void DrawTitle(SKCanvas canvas, PageDesign page)
    {
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var line = ArtPainter.Outline(5);
        const float top = 142, bottom = 296, left = 270, right = 970;
        // The tails go first because each reaches 20 px inside the ribbon, whose white fill then
        // hides the inner ends. Side mirrors the x offsets: the left tail spans x 290 to 200, with
        // its notch at 226.
        foreach (var side in new[] { -1, 1 })
        {
            var edge = side < 0 ? left : right;
            using var tail = new SKPath();
            tail.AddPoly([
                new(edge - side * 20, top + 30), new(edge + side * 70, top + 30), new(edge + side * 44, (top + bottom) / 2 + 16),
                new(edge + side * 70, bottom + 18), new(edge - side * 20, bottom + 18),
            ]);
            canvas.DrawPath(tail, white);
            canvas.DrawPath(tail, line);
        }
        var ribbon = new SKRect(left, top, right, bottom);
        canvas.DrawRoundRect(ribbon, 34, 34, white);
        canvas.DrawRoundRect(ribbon, 34, 34, line);
        var label = page.Art.Definition.Label;
        TextPainter.DrawCentred(canvas, label.En, 74, ArtPainter.Ink, ribbon.MidX, top + 52, ribbon.Width - 80);
        TextPainter.DrawCentred(canvas, label.Gu, 46, ArtPainter.Ink, ribbon.MidX, top + 124, ribbon.Width - 80);
    }

    static void DrawRegionFrame(SKCanvas canvas, SKRectI region)
    {
        using var dashed = ArtPainter.Outline(3);
        using var dash = SKPathEffect.CreateDash([18, 12], 0);
        dashed.PathEffect = dash;
        // The 16 px margin keeps the frame outside the region. At the lowest it reaches y 1482,
        // above the mark, which starts at 1494.
        var frame = SKRect.Inflate(region, 16, 16);
        canvas.DrawRoundRect(frame, 22, 22, dashed);
    }

    static void DrawMark(SKCanvas canvas, PageDesign page)
    {
        const float top = 1494, bottom = 1620;
        var mini = new SKRect(140, top, 140 + (bottom - top) * page.Book.AspectRatio, bottom);
        // A wide book would run into the text, so the width is capped at 230 and the height
        // follows the proportions, centred in the band. An aspect of 2 gives 252, over the cap, so
        // the copy becomes 230 by 115.
        if (mini.Width > 230)
        {
            var h = 230 / page.Book.AspectRatio;
            mini = new SKRect(140, (top + bottom - h) / 2, 370, (top + bottom + h) / 2);
        }
        ArtPainter.Draw(canvas, page.Art, mini, 2.5f, _ => SKColors.White);

        var text = $"{page.Book.Label.En}  ·  {page.PageNumber} / {page.PageCount}";
        TextPainter.DrawCentred(canvas, text, 36, ArtPainter.Ink, PageGeometry.WidthPx / 2f, (top + bottom) / 2 - 18, 420);
        TextPainter.DrawCentred(canvas, page.Book.Label.Gu, 30, ArtPainter.Ink, PageGeometry.WidthPx / 2f, (top + bottom) / 2 + 26, 420);

        // A generator of its own keeps the strip independent of random numbers drawn elsewhere.
        // The seed comes from the book and drawing names, so renumbering pages leaves the strip
        // unchanged.
        var random = new SeededRandom(page.Seed ^ 0xC0DE);
        using var solid = new SKPaint { IsAntialias = true, Color = ArtPainter.Ink };
        using var line = ArtPainter.Outline(3);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 7; column++)
            {
                var cell = new SKRect(864 + column * 34, top + 10 + row * 36, 864 + column * 34 + 26, top + 36 + row * 36);
                // Takes one random number per cell, row by row; another loop order or an extra
                // draw would change the strips of existing pages.
                canvas.DrawRoundRect(cell, 4, 4, random.Chance(0.5f) ? solid : line);
            }
        }
    }
}
