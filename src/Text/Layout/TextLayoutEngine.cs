/*
 * Turns a block into positioned glyph runs in two stages. Layout parses and shapes the text once,
 * and LayoutAt then runs over the same paragraphs for each size tried. LayoutAt breaks the
 * paragraphs, stacks the lines downwards from 0, and only in a second pass shifts them into the
 * box, because alignment needs the final width and height. All measures are in pixels with y
 * growing downwards.
 */
using SkiaSharp;

namespace Tintaria.Text;

/// <summary>
/// Lays out a <see cref="TextBlock"/>: parses its mark-up, shapes it once, then wraps, aligns and (for best
/// fit) tries smaller sizes on the same shaping, since shaped advances scale linearly with size.
/// </summary>
public sealed class TextLayoutEngine(FontLibrary fonts)
{
    // Best fit searches sizes to within this many pixels.
    const float FitPrecision = 0.25f;
    /// <summary>
    /// Slack in pixels for the fit test, so that rounding in summed advances does not reject a text
    /// that just fills its box.
    /// </summary>
    const float Tolerance = 0.01f;

    readonly TextShaper shaper = new(fonts);

    public FontLibrary Fonts => shaper.Fonts;

    public TextLayout Layout(TextBlock block)
    {
        var paragraphs = shaper.Shape(RichTextParser.Parse(block.Text, block.BaseStyle));
        var layout = LayoutAt(block, paragraphs, block.FontSize);
        // A minimum at or above the starting size leaves nothing to search, so the full-size
        // layout is returned even if it overflows.
        if (!block.BestFit || layout.Fits || block.MinFontSize >= block.FontSize)
        {
            return layout;
        }
        var smallest = LayoutAt(block, paragraphs, block.MinFontSize);
        if (!smallest.Fits)
        {
            // Sizes in between are not tried once the minimum overflows; the caller gets this
            // layout with Fits false.
            return smallest;
        }
        // Largest size that fits: fitting is taken as monotonic in size.
        var (low, high) = (block.MinFontSize, block.FontSize);
        var best = smallest;
        // Here low is a size that fitted and high one that did not, and best is the layout at low.
        // From 8 to 32 the first try is 20, and seven halvings bring the gap from 24 to 0.1875,
        // which ends the search.
        while (high - low > FitPrecision)
        {
            var middle = (low + high) / 2;
            var attempt = LayoutAt(block, paragraphs, middle);
            if (attempt.Fits)
            {
                (low, best) = (middle, attempt);
            }
            else
            {
                high = middle;
            }
        }
        return best;
    }

    TextLayout LayoutAt(TextBlock block, IReadOnlyList<ShapedParagraph> paragraphs, float fontSize)
    {
        // Keeps tagged sizes in proportion: when a block of size 40 is tried at 20, text tagged 30
        // is set at 15. The guard avoids a division by zero.
        var scale = block.FontSize > 0 ? fontSize / block.FontSize : 1f;
        float SizeOf(TextStyle style) => style.Size is { } tagged ? tagged * scale : fontSize;
        // With an infinite width the breaker never wraps, so each paragraph becomes one line.
        var maxWidth = block.Wrap && block.Width > 0 ? block.Width : float.PositiveInfinity;

        var lines = new List<LayoutLine>();
        var top = 0f;
        var height = 0f;
        var ink = SKRect.Empty;
        for (var p = 0; p < paragraphs.Count; p++)
        {
            var paragraph = paragraphs[p];
            var units = LineBreaker.Units(paragraph, r => SizeOf(r.Style));
            // One pitch for the paragraph's lines, so that a line with a word in another script's face (digits in
            // Gujarati, say) stands no further from its neighbours than the others.
            var (ascent, descent, leading) = Metrics(paragraph, SizeOf);
            // An empty paragraph still yields one line without units, which is how a blank line
            // keeps its height.
            foreach (var line in LineBreaker.Break(units, maxWidth))
            {
                var runs = Place(paragraph, units, line, SizeOf);
                var baseline = top + ascent;
                var (start, end) = CharRange(paragraph, units, line);
                lines.Add(new LayoutLine(p, start, end, 0, baseline, line.Width, ascent, descent, runs));
                // Ends at the last line's descent, with no leading or spacing after it. With
                // ascent 10, descent 3, leading 1 and spacing 1, two lines are 14 + 13 = 27 high.
                height = baseline + descent;
                top += (ascent + descent + leading) * block.LineSpacing;
            }
        }

        var width = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
        var boxWidth = block.Width > 0 ? block.Width : width;
        var boxHeight = block.Height > 0 ? block.Height : height;
        // The offset goes negative when the text is taller than its box: 120 in a box of 100 gives
        // -10 for Middle, so the overflow is shared between top and bottom.
        var dy = block.VerticalAlignment switch
        {
            VerticalAlignment.Middle => (boxHeight - height) / 2,
            VerticalAlignment.Bottom => boxHeight - height,
            _ => 0f,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var dx = block.HorizontalAlignment switch
            {
                HorizontalAlignment.Center => (boxWidth - line.Width) / 2,
                HorizontalAlignment.Right => boxWidth - line.Width,
                _ => 0f,
            };
            lines[i] = line with { X = dx, Baseline = line.Baseline + dy };
            // InkOf reads the line's X and Baseline, so it has to come after the line has been
            // moved.
            ink = Union(ink, InkOf(lines[i]));
        }
        // Judges advances and line heights, not ink, so a text can fit while a glyph paints
        // outside the box. A side left open fits at any size.
        var fits = (block.Width <= 0 || width <= block.Width + Tolerance)
            && (block.Height <= 0 || height <= block.Height + Tolerance);
        return new TextLayout(block, fontSize, paragraphs, lines, width, height, boxWidth, boxHeight, ink, fits);
    }

    // Glyphs of the line's units, grouped by run; trailing spaces are left off so they neither draw nor underline.
    static List<PlacedRun> Place(ShapedParagraph paragraph, List<LineBreaker.Unit> units, LineBreaker.Line line,
        Func<TextStyle, float> sizeOf)
    {
        var last = line.End;
        while (last > line.First && units[last - 1].IsSpace)
        {
            last--;
        }
        var placed = new List<PlacedRun>();
        var pen = 0f;
        for (var u = line.First; u < last;)
        {
            var runIndex = units[u].Run;
            var first = u;
            while (u < last && units[u].Run == runIndex)
            {
                u++;
            }
            var run = paragraph.Runs[runIndex];
            var size = sizeOf(run.Style);
            var glyphStart = units[first].GlyphStart;
            // Units of one run follow each other without gaps, so the first start and the last end
            // bound one slice of its glyphs.
            var count = units[u - 1].GlyphEnd - glyphStart;
            var glyphs = new ushort[count];
            var positions = new SKPoint[count];
            var clusters = new int[count];
            var x = 0f;
            for (var g = 0; g < count; g++)
            {
                var glyph = run.Glyphs[glyphStart + g];
                glyphs[g] = (ushort)glyph.GlyphId;
                clusters[g] = glyph.Cluster;
                // Offsets shift this glyph alone; only XAdvance moves the following ones. The y
                // offset is negated because positions count downwards.
                positions[g] = new SKPoint(pen + x + glyph.XOffset * size, -glyph.YOffset * size);
                x += glyph.XAdvance * size;
            }
            placed.Add(new PlacedRun(run.Face, run.Style, size, pen, x, glyphs, positions, clusters));
            pen += x;
        }
        return placed;
    }

    // The tallest metrics of the faces the paragraph is set in (the primary face's for an empty one).
    (float Ascent, float Descent, float Leading) Metrics(ShapedParagraph paragraph, Func<TextStyle, float> sizeOf)
    {
        if (paragraph.Runs.Count == 0)
        {
            var style = paragraph.BreakStyle;
            return Metrics(Fonts.Primary(style.Bold, style.Italic), sizeOf(style));
        }
        var (ascent, descent, leading) = (0f, 0f, 0f);
        foreach (var run in paragraph.Runs)
        {
            var m = Metrics(run.Face, sizeOf(run.Style));
            (ascent, descent, leading) = (Math.Max(ascent, m.Ascent), Math.Max(descent, m.Descent), Math.Max(leading, m.Leading));
        }
        return (ascent, descent, leading);
    }

    /// <summary>
    /// Skia reports ascent as a negative number above the baseline; flipping it lets ascent,
    /// descent and leading be added up as heights.
    /// </summary>
    static (float Ascent, float Descent, float Leading) Metrics(FontFace face, float size)
    {
        using var font = face.CreateFont(size);
        var m = font.Metrics;
        return (-m.Ascent, m.Descent, m.Leading);
    }

    static (int Start, int End) CharRange(ShapedParagraph paragraph, List<LineBreaker.Unit> units, LineBreaker.Line line)
    {
        if (line.First >= line.End)
        {
            return (0, paragraph.Text.Length);
        }
        var start = units[line.First].Cluster;
        // Ending where the next line's first cluster starts keeps the trailing spaces in this
        // line's range.
        var end = line.End < units.Count ? units[line.End].Cluster : paragraph.Text.Length;
        return (start, end);
    }

    static SKRect InkOf(LayoutLine line)
    {
        var ink = SKRect.Empty;
        foreach (var run in line.Runs)
        {
            using var font = run.Face.CreateFont(run.Size);
            var bounds = new SKRect[run.Glyphs.Length];
            font.GetGlyphWidths(run.Glyphs, new float[run.Glyphs.Length], bounds);
            for (var g = 0; g < bounds.Length; g++)
            {
                var b = bounds[g];
                // Skia measures bounds from the glyph's own origin, so they are moved to box
                // coordinates before being joined.
                b.Offset(line.X + run.Positions[g].X, line.Baseline + run.Positions[g].Y);
                ink = Union(ink, b);
            }
        }
        return ink;
    }

    /// <summary>
    /// Empty rectangles are skipped, as joining one at (0, 0) would stretch the ink to the box's
    /// corner.
    /// </summary>
    static SKRect Union(SKRect a, SKRect b) => a.IsEmpty ? b : b.IsEmpty ? a : SKRect.Union(a, b);
}
