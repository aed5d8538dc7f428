/*
 * Shape groups runs into paragraphs at line breaks, and ShapeParagraph joins a paragraph's run
 * texts into one string. FontRunSplitter cuts that string into pieces by face and script, and
 * ShapePiece has HarfBuzz turn each into glyphs. Positions and clusters are UTF-16 indexes into
 * the joined string, not into a single run.
 */
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Tintaria.Text;

/// <summary>
/// Turns parsed runs into shaped paragraphs: each paragraph's text is cut by style, face and script, and every
/// piece is shaped by HarfBuzz with the whole paragraph as context, so conjuncts, reordered vowel signs and
/// kerning come out as the font intends.
/// </summary>
public sealed class TextShaper(FontLibrary fonts)
{
    public FontLibrary Fonts { get; } = fonts;

    public IReadOnlyList<ShapedParagraph> Shape(IReadOnlyList<TextRun> runs)
    {
        var paragraphs = new List<ShapedParagraph>();
        var current = new List<TextRun>();
        foreach (var run in runs)
        {
            if (run.IsLineBreak)
            {
                paragraphs.Add(ShapeParagraph(current, run.Style));
                // The list is reused, which works because ShapeParagraph has already read the runs
                // and keeps no reference to the list.
                current.Clear();
            }
            else
            {
                current.Add(run);
            }
        }
        // A trailing break opens one more, empty paragraph: "a" then a break gives two paragraphs,
        // while no runs at all give none. In the empty case runs[^1] is that break, so its style
        // sets the line height.
        if (current.Count > 0 || paragraphs.Count > 0)
        {
            paragraphs.Add(ShapeParagraph(current, current.Count > 0 ? current[^1].Style : runs[^1].Style));
        }
        return paragraphs;
    }

    public ShapedParagraph ShapeParagraph(IReadOnlyList<TextRun> runs, TextStyle breakStyle)
    {
        var text = string.Concat(runs.Select(r => r.Text));
        var shaped = new List<ShapedRun>();
        var offset = 0;
        foreach (var run in runs)
        {
            foreach (var piece in FontRunSplitter.Split(text, offset, run.Text.Length, run.Style, Fonts))
            {
                shaped.Add(ShapePiece(text, piece, run.Style));
            }
            // Keeps offset at the run's start in the joined text, which Split and the cluster
            // values depend on.
            offset += run.Text.Length;
        }
        return new ShapedParagraph(text, shaped, breakStyle);
    }

    static ShapedRun ShapePiece(string text, FontRunSplitter.Piece piece, TextStyle style)
    {
        using var buffer = new Buffer();
        buffer.AddUtf16(text, piece.Start, piece.Length);
        // Unknown means the piece has no character of a definite script, such as digits alone, so
        // the guess below decides.
        if (piece.Script != Script.Unknown)
        {
            buffer.Script = piece.Script;
            buffer.Direction = piece.Script.HorizontalDirection;
        }
        // Fills in only the properties still unset, so it must follow the explicit script and
        // direction.
        buffer.GuessSegmentProperties();
        piece.Face.ShapingFont.Shape(buffer);

        // After shaping, Codepoint holds a glyph id. The spans view the buffer's native memory, so
        // the values are copied out before it is disposed.
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var em = (float)piece.Face.UnitsPerEm;
        var glyphs = new ShapedGlyph[infos.Length];
        for (var i = 0; i < infos.Length; i++)
        {
            glyphs[i] = new ShapedGlyph(
                infos[i].Codepoint,
                (int)infos[i].Cluster,
                positions[i].XAdvance / em,
                positions[i].XOffset / em,
                positions[i].YOffset / em);
        }
        return new ShapedRun(piece.Face, style, buffer.Script.ToString(), piece.Start, piece.Length, glyphs);
    }
}
