/*
 * Draws the menu pictures and returns each one as PNG bytes. Cover, Title and Button hand
 * PageOutput.Png a drawing callback and the picture size, and take colours from the book's theme.
 * Within a callback, later shapes cover earlier ones, so the order of the draw calls matters. Fit
 * places the art without distorting it, while CoverSlot and Pattern serve the cover alone.
 * ScanIcon draws nothing itself and only shrinks a finished page.
 */
using SkiaSharp;
using Tintaria.Tools.Library.Art;
using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Library.Pictures;

/// <summary>The menu pictures: book covers and title banners in both languages, drawing-button pictures and the
/// page icon of the scan screen. One cheerful style: the book's colours, its motif, bold outlines, coloured art.</summary>
public static class PictureRenderer
{
    public const int CoverWidth = 480, CoverHeight = 600;
    public const int TitleWidth = 1024, TitleHeight = 200;
    public const int ButtonSize = 320;
    /// <summary>
    /// The proportions, about 0.708, are close to those of an upright A4 page. ScanIcon stretches
    /// to exactly this size, so a page of another shape would come out distorted.
    /// </summary>
    public const int ScanIconWidth = 310, ScanIconHeight = 438;

    /// <summary>
    /// The language changes only the label; the art, the colours and the pattern are the same on
    /// both covers.
    /// </summary>
    public static byte[] Cover(BookDefinition book, IReadOnlyList<DrawingArt> arts, bool gujarati) =>
        PageOutput.Png(canvas =>
        {
            var theme = Theme.Of(book);
            canvas.Clear(theme.Primary);
            // The pattern covers the whole picture and must come before the panel, which hides its
            // middle.
            Pattern(canvas, book, CoverWidth, CoverHeight);
            // The panel runs from 36 to 450 in height, leaving a 150 pixel band at the bottom for
            // the label centred at 522.
            var panel = new SKRect(36, 36, CoverWidth - 36, CoverHeight - 150);
            using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
            using var line = ArtPainter.Outline(6);
            canvas.DrawRoundRect(panel, 34, 34, white);
            canvas.DrawRoundRect(panel, 34, 34, line);
            // At most three drawings are shown, in the order given; an empty list leaves a blank
            // panel.
            var shown = arts.Take(3).ToList();
            for (var i = 0; i < shown.Count; i++)
            {
                // A lone drawing fills the panel; CoverSlot would give it only the upper 60
                // percent.
                var slot = shown.Count == 1 ? SKRect.Inflate(panel, -30, -30) : CoverSlot(panel, i, shown.Count);
                ArtPainter.Draw(canvas, shown[i], Fit(slot, book.AspectRatio), 3.5f, r => r.Colour);
            }
            var label = gujarati ? book.Label.Gu : book.Label.En;
            TextPainter.DrawCentred(canvas, label, 64, SKColors.White, CoverWidth / 2f, CoverHeight - 78, CoverWidth - 60, ArtPainter.Ink, 4);
        }, CoverWidth, CoverHeight);

    public static byte[] Title(BookDefinition book, bool gujarati) =>
        PageOutput.Png(canvas =>
        {
            var theme = Theme.Of(book);
            canvas.Clear(SKColors.Transparent);
            using var fill = new SKPaint { IsAntialias = true, Color = theme.Primary };
            using var tails = new SKPaint { IsAntialias = true, Color = theme.Accent };
            using var line = ArtPainter.Outline(6);
            // The tails are drawn before the ribbon so that it hides their inner ends. On the
            // left, edge is 120: the tail runs from x = 150 out to 20, with its notch at 50, and
            // the ribbon covers it from 110 inwards. Side mirrors the same offsets on the right.
            foreach (var side in new[] { -1, 1 })
            {
                var edge = side < 0 ? 120f : TitleWidth - 120f;
                using var tail = new SKPath();
                tail.AddPoly([new(edge - side * 30, 40), new(edge + side * 100, 40), new(edge + side * 70, 110), new(edge + side * 100, 180), new(edge - side * 30, 180)]);
                canvas.DrawPath(tail, tails);
                canvas.DrawPath(tail, line);
            }
            // The ribbon ends at y = 164 and the tails at 180, so they hang 16 pixels below it.
            var ribbon = new SKRect(110, 16, TitleWidth - 110, TitleHeight - 36);
            canvas.DrawRoundRect(ribbon, 40, 40, fill);
            canvas.DrawRoundRect(ribbon, 40, 40, line);
            using var motifFill = new SKPaint { IsAntialias = true, Color = theme.Secondary };
            using var motifLine = ArtPainter.Outline(4);
            foreach (var x in new[] { ribbon.Left + 62, ribbon.Right - 62 })
            {
                using var motif = MotifShapes.Path(book.Theme.Motif, x, ribbon.MidY, 36, 0);
                canvas.DrawPath(motif, motifFill);
                canvas.DrawPath(motif, motifLine);
            }
            var label = gujarati ? book.Label.Gu : book.Label.En;
            // The width passed is 804 - 220 = 584, which around the centre 512 spans 220 to 804,
            // between the motif centres at 172 and 852. Move the motifs and this number together.
            TextPainter.DrawCentred(canvas, label, 82, SKColors.White, TitleWidth / 2f, ribbon.MidY, ribbon.Width - 220, ArtPainter.Ink, 4);
        }, TitleWidth, TitleHeight);

    public static byte[] Button(BookDefinition book, DrawingArt art) =>
        PageOutput.Png(canvas =>
        {
            var theme = Theme.Of(book);
            canvas.Clear(SKColors.Transparent);
            // The margin of 8 pixels leaves room for the outline, which straddles the card's edge.
            var card = new SKRect(8, 8, ButtonSize - 8, ButtonSize - 8);
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, ButtonSize), [SKColors.White, theme.Secondary.WithAlpha(150)], SKShaderTileMode.Clamp);
            using var fill = new SKPaint { IsAntialias = true, Shader = shader };
            using var line = ArtPainter.Outline(6);
            canvas.DrawRoundRect(card, 40, 40, fill);
            canvas.DrawRoundRect(card, 40, 40, line);
            ArtPainter.Draw(canvas, art, Fit(SKRect.Inflate(card, -26, -26), book.AspectRatio), 4, r => r.Colour);
        }, ButtonSize, ButtonSize);

    /// <summary>The printed page, small: what the child should hold up to the camera.</summary>
    public static byte[] ScanIcon(SKBitmap page)
    {
        // Only the shrunken copy is disposed here; the page remains the caller's.
        using var small = page.Resize(new SKImageInfo(ScanIconWidth, ScanIconHeight, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return PageOutput.EncodePng(small);
    }

    static SKRect CoverSlot(SKRect panel, int index, int count)
    {
        // For the cover's panel, inner spans 58 to 422 across and 58 to 428 down. The first
        // drawing takes the height from 58 to 280, and the others share a row from about 287 to
        // 428.
        var inner = SKRect.Inflate(panel, -22, -22);
        if (index == 0)
        {
            return new SKRect(inner.Left, inner.Top, inner.Right, inner.Top + inner.Height * 0.6f);
        }
        // An index above 0 means count is at least 2, so the divisor is never zero. Three drawings
        // give two slots 182 wide, starting at 58 and 240; two give one slot of the full 364.
        var width = inner.Width / (count - 1);
        var left = inner.Left + width * (index - 1);
        return new SKRect(left, inner.Top + inner.Height * 0.62f, left + width, inner.Bottom);
    }

    /// <summary>The largest rectangle of the given proportions centred in <paramref name="box"/>.</summary>
    public static SKRect Fit(SKRect box, float aspect)
    {
        // The aspect is width over height and must be above zero. In a box of 252 by 252, an
        // aspect of 0.7 is limited by height and gives 176.4 by 252; 1.5 is limited by width and
        // gives 252 by 168.
        var width = Math.Min(box.Width, box.Height * aspect);
        var height = width / aspect;
        return SKRect.Create(box.MidX - width / 2, box.MidY - height / 2, width, height);
    }

    static void Pattern(SKCanvas canvas, BookDefinition book, int width, int height)
    {
        // The seed holds the book's name but not the language, so both covers of a book get the
        // same pattern.
        var random = SeededRandom.For("cover", book.Name);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(60) };
        for (var y = 20; y < height; y += 70)
        {
            // Integer division numbers the rows, and odd ones shift by half a step: y = 20 starts
            // at x = 10, y = 90 at 45, and y = 160 at 10 again.
            for (var x = (y / 70) % 2 * 35 + 10; x < width; x += 70)
            {
                using var shape = MotifShapes.Path(book.Theme.Motif, x, y, random.Range(14, 22), random.Range(-30, 30));
                canvas.DrawPath(shape, paint);
            }
        }
    }
}
