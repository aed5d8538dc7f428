/*
 * Checks the text engine's shaping against HarfBuzz run through SkiaSharp's own shaper. Lay pushes
 * a string through the shared layout engine, Reference shapes the same string with the typeface
 * the engine chose, and the tests compare glyphs, clusters, positions and widths. Other tests pin
 * single Gujarati rules, the splitting of marked-up text into runs, and the scaling of widths with
 * font size.
 */
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using Buffer = HarfBuzzSharp.Buffer;

namespace Tintaria.Text.Tests;

public class ShapingTests
{
    /// <summary>
    /// Lay and Reference must both use this size, or positions and widths could not be compared.
    /// </summary>
    const float Size = 40;
    static readonly TextLayoutEngine Engine = new(FontLibrary.Shared);

    static TextLayout Lay(string text) => Engine.Layout(new TextBlock(text, Size));

    // HarfBuzz's own answer through SkiaSharp's shaper, which opens the face by itself.
    static SKShaper.Result Reference(SKTypeface typeface, string text)
    {
        // The text goes in as UTF-16, so the returned clusters are char indices like those of the
        // engine. GuessSegmentProperties must follow AddUtf16, because it reads direction and
        // script from the buffer's content.
        using var shaper = new SKShaper(typeface);
        using var buffer = new Buffer();
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        using var font = new SKFont(typeface, Size);
        return shaper.Shape(buffer, font);
    }

    [Theory]
    [InlineData("ભાષા પસંદ કરો", false)]
    [InlineData("ક્ષ", true)]
    [InlineData("સ્ટ્રોબેરી", true)]
    [InlineData("કિ", true)]
    [InlineData("જ્ઞાન શ્રી દ્વાર", true)]
    public void Gujarati_glyphs_match_HarfBuzz(string text, bool hasConjunctOrReordering)
    {
        var layout = Lay(text);
        // The nested Single calls also require that the whole text stays in one line and one run,
        // spaces included.
        var run = Assert.Single(Assert.Single(layout.Lines).Runs);
        Assert.Equal("Noto Sans Gujarati", run.Face.FamilyName);

        var expected = Reference(run.Face.Typeface, text);
        Assert.Equal(expected.Codepoints.Select(g => (ushort)g), run.Glyphs);
        Assert.Equal(expected.Clusters.Select(c => (int)c), run.Clusters);
        // The reference rounds every position to 1/512 em; the error adds up along the line.
        var step = Size / 512;
        for (var i = 0; i < run.Positions.Length; i++)
        {
            // With Size 40 a step is about 0.078, so the first glyph may be off by 0.078 and the
            // fourth by 0.31. Y does not accumulate along the line and keeps a single step.
            Assert.Equal(expected.Points[i].X, run.Positions[i].X, step * (i + 1));
            Assert.Equal(expected.Points[i].Y, run.Positions[i].Y, step);
        }
        Assert.Equal(expected.Width, run.Width, step * (run.Glyphs.Length + 1));
        // Conjuncts and reordered vowel signs are more than a character-to-glyph map.
        var nominal = text.Select(c => run.Face.Typeface.GetGlyph(c));
        // A plain character-to-glyph lookup must give the same sequence for the simple text and a
        // different one for the other rows, which proves those rows really exercise shaping.
        Assert.Equal(!hasConjunctOrReordering, nominal.SequenceEqual(run.Glyphs));
    }

    [Fact]
    public void The_vowel_sign_i_is_drawn_before_its_consonant()
    {
        var run = Assert.Single(Assert.Single(Lay("કિ").Lines).Runs);
        // U+0A95 is the consonant, first in the string but expected as the second glyph. Both
        // glyphs report cluster 0, since reordering merges the two characters into one cluster.
        var consonant = run.Face.Typeface.GetGlyph(0x0A95);
        Assert.Equal(2, run.Glyphs.Length);
        Assert.Equal(consonant, run.Glyphs[1]);
        Assert.NotEqual(consonant, run.Glyphs[0]);
        Assert.True(run.Positions[0].X < run.Positions[1].X);
        Assert.Equal([0, 0], run.Clusters);
    }

    [Fact]
    public void The_conjunct_kssa_is_one_glyph()
    {
        var run = Assert.Single(Assert.Single(Lay("ક્ષ").Lines).Runs);
        // The string is three chars (consonant, virama, consonant), yet one glyph comes out that
        // is none of their three nominal glyphs.
        var parts = "ક્ષ".Select(c => run.Face.Typeface.GetGlyph(c)).ToArray();
        var glyph = Assert.Single(run.Glyphs);
        Assert.DoesNotContain(glyph, parts);
    }

    [Fact]
    public void Mixed_text_is_split_by_face_and_style_and_keeps_paragraph_clusters()
    {
        const string markup = "Hello ભાષા <b>world</b>";
        var paragraph = Assert.Single(new TextShaper(FontLibrary.Shared).Shape(RichTextParser.Parse(markup)));
        Assert.Equal("Hello ભાષા world", paragraph.Text);
        // Start and Length are cut from the text without its tags, so the offsets must not count
        // markup.
        var pieces = paragraph.Runs.Select(r => (paragraph.Text.Substring(r.Start, r.Length), r.Face.FamilyName, r.Style.Bold));
        Assert.Equal(
        [
            ("Hello ", "Noto Sans", false),
            ("ભાષા ", "Noto Sans Gujarati", false),
            ("world", "Noto Sans", true),
        ], pieces);
        Assert.Equal("Latn", paragraph.Runs[0].Script);
        Assert.Equal("Gujr", paragraph.Runs[1].Script);
        // Clusters index the paragraph, not the piece.
        Assert.Equal(6, paragraph.Runs[1].Glyphs[0].Cluster);
        // "Hello " takes 6 chars and the Gujarati word with its space 5, so the third run starts
        // at 11.
        Assert.Equal(11, paragraph.Runs[2].Glyphs[0].Cluster);
    }

    [Fact]
    public void Latin_advances_match_HarfBuzz_and_scale_with_size()
    {
        var run = Assert.Single(Assert.Single(Lay("Books").Lines).Runs);
        var expected = Reference(run.Face.Typeface, "Books");
        // Five glyphs plus one, the same allowance as in the Gujarati test: about 0.47.
        Assert.Equal(expected.Width, run.Width, Size / 512 * 6);
        var doubled = Engine.Layout(new TextBlock("Books", 2 * Size));
        Assert.Equal(2 * run.Width, doubled.Width, 0.05f);
    }
}
