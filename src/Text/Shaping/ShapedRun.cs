namespace Tintaria.Text;

/// <summary>A stretch of a paragraph in one style, one face and one script, shaped; glyphs in visual order.
/// <see cref="Start"/> and <see cref="Length"/> are UTF-16 positions in the paragraph's text.</summary>
public sealed record ShapedRun(
    FontFace Face,
    TextStyle Style,
    string Script,
    int Start,
    int Length,
    IReadOnlyList<ShapedGlyph> Glyphs)
{
    /// <summary>Sum of the glyph advances, in ems.</summary>
    public float Advance => Glyphs.Sum(g => g.XAdvance);
}
