namespace Tintaria.Text;

/// <summary>
/// Greedy word wrapping over shaped glyphs. The text is not reshaped at line ends: breaks fall after spaces,
/// where shaping does not reach across anyway. A word wider than the line is cut between clusters, so a
/// conjunct or a vowel sign never parts from its consonant.
/// </summary>
static class LineBreaker
{
    /// <summary>A cluster: glyphs of one run sharing one source position, the smallest unit a line can hold.</summary>
    internal readonly record struct Unit(int Run, int GlyphStart, int GlyphEnd, int Cluster, float Width, bool IsSpace);

    internal readonly record struct Line(int First, int End, float Width);

    public static List<Unit> Units(ShapedParagraph paragraph, Func<ShapedRun, float> sizeOf)
    {
        var units = new List<Unit>();
        for (var r = 0; r < paragraph.Runs.Count; r++)
        {
            var run = paragraph.Runs[r];
            var size = sizeOf(run);
            var glyphs = run.Glyphs;
            for (var g = 0; g < glyphs.Count;)
            {
                var cluster = glyphs[g].Cluster;
                var width = 0f;
                var end = g;
                while (end < glyphs.Count && glyphs[end].Cluster == cluster)
                {
                    width += glyphs[end].XAdvance * size;
                    end++;
                }
                units.Add(new Unit(r, g, end, cluster, width, IsBreakingSpace(paragraph.Text[cluster])));
                g = end;
            }
        }
        return units;
    }

    /// <summary>Lines as unit ranges [First, End); each width leaves out the line's trailing spaces.</summary>
    public static List<Line> Break(List<Unit> units, float maxWidth)
    {
        var lines = new List<Line>();
        var start = 0;
        while (true)
        {
            var width = 0f;       // everything so far, trailing spaces included
            var inked = 0f;       // up to the last non-space unit
            var lastBreak = -1;   // first unit of the last word that started on this line
            var inkedAtBreak = 0f;
            var end = start;
            for (; end < units.Count; end++)
            {
                var unit = units[end];
                if (unit.IsSpace)
                {
                    width += unit.Width;
                    continue;
                }
                if (end > start && units[end - 1].IsSpace)
                {
                    lastBreak = end;
                    inkedAtBreak = inked;
                }
                if (end > start && width + unit.Width > maxWidth && HasInk(units, start, end))
                {
                    break;
                }
                width += unit.Width;
                inked = width;
            }
            if (end >= units.Count)
            {
                lines.Add(new Line(start, units.Count, inked));
                return lines;
            }
            if (lastBreak > start && HasInk(units, start, lastBreak))
            {
                lines.Add(new Line(start, lastBreak, inkedAtBreak));
                start = lastBreak;
            }
            else
            {
                lines.Add(new Line(start, end, inked));
                start = end;
            }
        }
    }

    static bool HasInk(List<Unit> units, int start, int end)
    {
        for (var i = start; i < end; i++)
        {
            if (!units[i].IsSpace)
            {
                return true;
            }
        }
        return false;
    }

    // No-break spaces (U+00A0, U+2007, U+202F) hold words together; a zero-width space is a break.
    static bool IsBreakingSpace(char c) =>
        c == '\u200B' || (char.IsWhiteSpace(c) && c is not ('\u00A0' or '\u2007' or '\u202F'));
}
