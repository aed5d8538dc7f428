/*
 * Checks how the layout engine breaks text into lines, spaces and aligns them, and shrinks text to
 * fit a box. All tests share one engine over the installed fonts, so expected widths are not
 * written as numbers: they come from laying out the same text without a box, or from comparing two
 * layouts. Lengths are floats and are mostly compared within 0.01.
 */
namespace Tintaria.Text.Tests;

public class LayoutTests
{
    const float Size = 30;
    static readonly TextLayoutEngine Engine = new(FontLibrary.Shared);

    /// <summary>
    /// With no width set nothing wraps, so this is the natural width of the text, or of its widest
    /// line.
    /// </summary>
    static float WidthOf(string text) => Engine.Layout(new TextBlock(text, Size)).Width;

    /// <summary>
    /// A line stores a half-open range into its paragraph's text, so Start..End cuts out just its
    /// characters.
    /// </summary>
    static string TextOf(TextLayout layout, LayoutLine line) => layout.Paragraphs[line.Paragraph].Text[line.Start..line.End];

    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog again and again", 150)]
    [InlineData("The quick brown fox jumps over the lazy dog again and again", 260)]
    [InlineData("ભાષા પસંદ કરો અને પુસ્તક ખોલો", 120)]
    [InlineData("<b>Books</b> <color=yellow>Colour</color> me <i>please</i> now", 140)]
    public void Words_wrap_greedily_at_spaces_within_the_width(string markup, float width)
    {
        var layout = Engine.Layout(new TextBlock(markup, Size) { Width = width });
        var plain = RichTextParser.ToPlainText(markup);
        var lines = layout.Lines.Select(l => TextOf(layout, l)).ToList();
        Assert.True(lines.Count > 1);
        // Joined lines give back the whole text, so the space at a break stays in the range of the
        // line before it.
        Assert.Equal(plain, string.Concat(lines));
        for (var i = 0; i < lines.Count; i++)
        {
            Assert.True(layout.Lines[i].Width <= width, $"line {i} is {layout.Lines[i].Width} wide");
            // WidthOf measures plain text, so the exact comparison is left out where tags make
            // words bold or italic. TrimEnd is needed because a line's width leaves out its
            // trailing space.
            if (plain == markup)
            {
                Assert.Equal(layout.Lines[i].Width, WidthOf(lines[i].TrimEnd()), 0.01f);
            }
            if (i + 1 < lines.Count)
            {
                // Ends at a word boundary, and the next word would not have fitted.
                Assert.EndsWith(" ", lines[i]);
                // The line still carries its trailing space, so adding the first word of the next
                // line gives the width a greedy wrap had to refuse.
                var nextWord = lines[i + 1].Split(' ')[0];
                Assert.True(WidthOf(lines[i] + nextWord) > width);
            }
        }
    }

    [Fact]
    public void A_word_wider_than_the_box_is_cut_between_clusters()
    {
        // At size 30 both words are far wider than 60, so breaks must fall inside them, in the
        // Latin and in the Gujarati.
        const string word = "Supercalifragilistic સ્ટ્રોબેરીસ્ટ્રોબેરી";
        var layout = Engine.Layout(new TextBlock(word, Size) { Width = 60 });
        var lines = layout.Lines.Select(l => TextOf(layout, l)).ToList();
        Assert.True(lines.Count >= 4);
        Assert.Equal(word, string.Concat(lines));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 60));
        // No Gujarati line may start with a dependent sign or a virama.
        Assert.All(lines, l => Assert.False(char.GetUnicodeCategory(l[0]) is
            System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark));
    }

    [Fact]
    public void Without_wrapping_or_a_width_lines_break_only_where_the_text_says()
    {
        // The width of 40 moves no break with wrapping off, but it still counts for Fits, which is
        // false here. The empty line between the two newlines is kept.
        var layout = Engine.Layout(new TextBlock("one two three\n\nfour<br>five", Size) { Width = 40, Wrap = false });
        Assert.Equal(["one two three", "", "four", "five"], layout.Lines.Select(l => TextOf(layout, l)));
        Assert.False(layout.Fits);
        // Pairs each line with the next to get the distances between baselines.
        var gaps = layout.Lines.Zip(layout.Lines.Skip(1), (a, b) => b.Baseline - a.Baseline).ToList();
        Assert.All(gaps, g => Assert.Equal(gaps[0], g, 0.01f));
        Assert.True(gaps[0] > Size);
    }

    [Fact]
    public void A_wrapped_paragraph_mixing_scripts_keeps_one_gap_between_all_its_lines()
    {
        // The digits come from another face than the Gujarati words, on one line of the four or so.
        var layout = Engine.Layout(new TextBlock("કૅમેરાને તેની ઉપર એવી રીતે પકડો કે આખું ચિત્ર સ્ક્રીન પર દેખાય, અને 3, 2, 1 ગણાય ત્યાં સુધી સ્થિર રહો.", Size) { Width = 260 });
        var faces = layout.Lines.Select(l => l.Runs.Select(r => r.Face).Distinct().Count()).ToList();
        // Guards the test itself: if all lines used the same number of faces, equal gaps would
        // prove nothing about mixing.
        Assert.True(faces.Distinct().Count() > 1, "some lines are set in one face, some in two");
        var gaps = layout.Lines.Zip(layout.Lines.Skip(1), (a, b) => b.Baseline - a.Baseline).ToList();
        Assert.All(gaps, g => Assert.Equal(gaps[0], g, 0.01f));
    }

    [Fact]
    public void Line_spacing_multiplies_the_gap_between_baselines()
    {
        var single = Engine.Layout(new TextBlock("a\nb", Size));
        var spaced = Engine.Layout(new TextBlock("a\nb", Size) { LineSpacing = 2 });
        var gap = single.Lines[1].Baseline - single.Lines[0].Baseline;
        Assert.Equal(2 * gap, spaced.Lines[1].Baseline - spaced.Lines[0].Baseline, 0.01f);
        // Two lines have one gap between them, so doubling the spacing adds one gap to the height.
        Assert.Equal(single.Height + gap, spaced.Height, 0.01f);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom)]
    public void Lines_are_aligned_in_the_box(HorizontalAlignment horizontal, VerticalAlignment vertical)
    {
        var block = new TextBlock("wide line here\nshort", Size)
        {
            Width = 400, Height = 200, HorizontalAlignment = horizontal, VerticalAlignment = vertical,
        };
        var layout = Engine.Layout(block);
        // The same block laid out at the top gives the baseline to which the vertical shift is
        // added.
        var top = Engine.Layout(block with { VerticalAlignment = VerticalAlignment.Top });
        // The shift comes from the space left over: a layout 80 high leaves 120, so it moves down
        // 60 for Middle and 120 for Bottom.
        var free = 200 - layout.Height;
        var expectedTop = vertical switch { VerticalAlignment.Middle => free / 2, VerticalAlignment.Bottom => free, _ => 0 };
        Assert.Equal(top.Lines[0].Baseline + expectedTop, layout.Lines[0].Baseline, 0.01f);
        foreach (var line in layout.Lines)
        {
            // Taken per line, since the two lines differ in width and are each aligned on their
            // own.
            var room = 400 - line.Width;
            var expectedX = horizontal switch { HorizontalAlignment.Center => room / 2, HorizontalAlignment.Right => room, _ => 0 };
            Assert.Equal(expectedX, line.X, 0.01f);
        }
        Assert.Equal((400f, 200f), (layout.BoxWidth, layout.BoxHeight));
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits_and_scales_size_tags()
    {
        var block = new TextBlock("Choose a book to colour <size=60>and</size> bring it to life", 40)
        {
            Width = 200, Height = 120, BestFit = true, MinFontSize = 6,
        };
        var fitted = Engine.Layout(block);
        Assert.True(fitted.Fits);
        Assert.InRange(fitted.FontSize, 6, 39);
        // Raising the minimum above the size found leaves the engine no smaller size to fall back
        // on, so Fits turns false if that size was the largest.
        Assert.True(fitted.Height <= 120 && fitted.Width <= 200);
        // Half a pixel larger no longer fits.
        Assert.False(Engine.Layout(block with { MinFontSize = fitted.FontSize + 0.5f }).Fits);
        // Without best fit the full size overflows, so the shrinking above was needed.
        var larger = Engine.Layout(new TextBlock(block.Text, 40) { Width = 200, Height = 120 });
        Assert.False(larger.Fits);
        // Single also requires that the tagged word stays in one run.
        var tagged = fitted.Lines.SelectMany(l => l.Runs).Single(r => r.Style.Size is not null);
        // Tag sizes shrink by the same ratio as the text: if 40 is fitted to 20, the tag's 60
        // becomes 30.
        Assert.Equal(60 * fitted.FontSize / 40, tagged.Size, 0.01f);
    }

    [Fact]
    public void Best_fit_gives_the_minimum_size_when_nothing_fits_and_leaves_fitting_text_alone()
    {
        var hopeless = Engine.Layout(new TextBlock(string.Join(' ', Enumerable.Repeat("word", 200)), 30)
        {
            Width = 100, Height = 40, BestFit = true, MinFontSize = 10,
        });
        // The minimum wins over fitting, so the text overflows and Fits reports it.
        Assert.Equal(10, hopeless.FontSize);
        Assert.False(hopeless.Fits);
        var roomy = Engine.Layout(new TextBlock("ok", 30) { Width = 300, Height = 100, BestFit = true });
        // Best fit shrinks but does not enlarge: a short text in a roomy box keeps its 30.
        Assert.Equal(30, roomy.FontSize);
    }

    [Fact]
    public void An_open_box_takes_the_size_of_the_text()
    {
        var layout = Engine.Layout(new TextBlock("Hello\nબે લીટી", Size));
        Assert.Equal(layout.Width, layout.BoxWidth);
        Assert.Equal(layout.Height, layout.BoxHeight);
        // The box is as wide as the widest line.
        Assert.Equal(Math.Max(WidthOf("Hello"), WidthOf("બે લીટી")), layout.Width, 0.01f);
        // Empty text gives no line at all, unlike an empty line between two newlines.
        Assert.Empty(Engine.Layout(new TextBlock("", Size)).Lines);
        Assert.Equal(0, Engine.Layout(new TextBlock("", Size)).Height);
    }
}
