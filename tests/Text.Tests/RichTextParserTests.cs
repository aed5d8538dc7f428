/*
 * Checks how markup is split into styled runs of text. Most tests parse a string and pass the runs
 * to Describe, which writes them in a compact notation, so one expected string covers the text,
 * the splits between runs and the styles. The cases go from well-formed tags through malformed
 * ones, tag values and line breaks to a base style and plain text.
 */
using System.Text;

namespace Tintaria.Text.Tests;

public class RichTextParserTests
{
    // Each run as [text] followed by {flags} when it differs from plain white text.
    static string Describe(IEnumerable<TextRun> runs)
    {
        var s = new StringBuilder();
        foreach (var run in runs)
        {
            s.Append('[').Append(run.Text).Append(']');
            var flags = new List<string>();
            if (run.Style.Bold) flags.Add("b");
            if (run.Style.Italic) flags.Add("i");
            if (run.Style.Underline) flags.Add("u");
            // White is the default and is left out, so an expected string names a colour only
            // where it differs.
            if (run.Style.Color != TextColor.White) flags.Add(run.Style.Color.ToString());
            // The invariant culture keeps 12.5 from being written as 12,5 on some machines.
            if (run.Style.Size is { } size) flags.Add(size.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (flags.Count > 0) s.Append('{').Append(string.Join(',', flags)).Append('}');
        }
        return s.ToString();
    }

    /// <summary>
    /// Tags need not close in order: in the fifth case &lt;/b&gt; ends bold while italic runs on.
    /// Nested tags of one kind are matched in pairs, so the inner &lt;/b&gt; leaves y bold, and
    /// since x and y share a style they form one run. An inner colour gives way to the outer one
    /// when it closes, and an unclosed tag lasts to the end.
    /// </summary>
    [Theory]
    [InlineData("plain", "[plain]")]
    [InlineData("<b>Books</b> <color=yellow>Colour</color> me!", "[Books]{b}[ ][Colour]{#FFFF00FF}[ me!]")]
    [InlineData("<B>x</B>", "[x]{b}")]
    [InlineData("<b>a<i>b</i>c</b>", "[a]{b}[b]{b,i}[c]{b}")]
    [InlineData("<b>a<i>b</b>c</i>d", "[a]{b}[b]{b,i}[c]{i}[d]")]
    [InlineData("<b><b>x</b>y</b>z", "[xy]{b}[z]")]
    [InlineData("<color=red>r<color=blue>b</color>r</color>", "[r]{#FF0000FF}[b]{#0000FFFF}[r]{#FF0000FF}")]
    [InlineData("<u>left open", "[left open]{u}")]
    [InlineData("<b></b>x", "[x]")]
    public void Tags_style_their_text(string markup, string expected) =>
        Assert.Equal(expected, Describe(RichTextParser.Parse(markup)));

    /// <summary>
    /// A rejected tag loses no characters and changes no style. That covers a closing tag with
    /// nothing open, a value on a tag that takes none, and sizes out of range such as 0 and 5000.
    /// In the last case the first &lt; is literal and the tag after it still works.
    /// </summary>
    [Theory]
    [InlineData("<foo>x</foo>", "[<foo>x</foo>]")]
    [InlineData("a</b>b", "[a</b>b]")]
    [InlineData("a < b > c", "[a < b > c]")]
    [InlineData("1<2 and <b", "[1<2 and <b]")]
    [InlineData("<>x", "[<>x]")]
    [InlineData("<b=1>x", "[<b=1>x]")]
    [InlineData("<color=bogus>x</color>", "[<color=bogus>x</color>]")]
    [InlineData("<color=#12345>x", "[<color=#12345>x]")]
    [InlineData("<size=abc>x", "[<size=abc>x]")]
    [InlineData("<size=0>x", "[<size=0>x]")]
    [InlineData("<size=5000>x", "[<size=5000>x]")]
    [InlineData("<<b>x", "[<][x]{b}")]
    public void Anything_but_a_well_formed_known_tag_stays_literal(string markup, string expected) =>
        Assert.Equal(expected, Describe(RichTextParser.Parse(markup)));

    /// <summary>
    /// Three digits are doubled one by one, so #f80 becomes FF8800, and alpha is FF unless eight
    /// digits give it. Quotes around a value and px after a size are dropped.
    /// </summary>
    [Theory]
    [InlineData("<color=#FFE000>x", "[x]{#FFE000FF}")]
    [InlineData("<color=#11223344>x", "[x]{#11223344}")]
    [InlineData("<color=#f80>x", "[x]{#FF8800FF}")]
    [InlineData("<color=\"#00FF00\">x", "[x]{#00FF00FF}")]
    [InlineData("<color=Orange>x", "[x]{#FFA500FF}")]
    [InlineData("<size=40>big</size>", "[big]{40}")]
    [InlineData("<size=12.5px>x", "[x]{12.5}")]
    public void Tag_values(string markup, string expected) =>
        Assert.Equal(expected, Describe(RichTextParser.Parse(markup)));

    /// <summary>
    /// A break carries the style open at that point, and \r\n counts as one break.
    /// </summary>
    [Theory]
    [InlineData("a\nb", "[a][\n][b]")]
    [InlineData("a\r\nb", "[a][\n][b]")]
    [InlineData("a<br>b", "[a][\n][b]")]
    [InlineData("a<BR/>b<br />c", "[a][\n][b][\n][c]")]
    [InlineData("\n\n", "[\n][\n]")]
    [InlineData("<b>a<br>b</b>", "[a]{b}[\n]{b}[b]{b}")]
    [InlineData("<color=#FFE000><u>a@b.c</u>\n123</color>", "[a@b.c]{u,#FFE000FF}[\n]{#FFE000FF}[123]{#FFE000FF}")]
    public void Line_breaks_are_runs_of_their_own(string markup, string expected) =>
        Assert.Equal(expected, Describe(RichTextParser.Parse(markup)));

    [Fact]
    public void Base_style_applies_under_the_tags()
    {
        var baseStyle = new TextStyle(new TextColor(1, 2, 3), Italic: true);
        var runs = RichTextParser.Parse("a<b>b</b>", baseStyle);
        // The tag adds bold on top of the base, whose colour and italic stay.
        Assert.Equal([baseStyle, baseStyle with { Bold = true }], runs.Select(r => r.Style));
    }

    /// <summary>
    /// The unknown &lt;x&gt; is text and stays, while &lt;br&gt; turns into a newline.
    /// </summary>
    [Fact]
    public void Plain_text_drops_the_tags_only() =>
        Assert.Equal("Books Colour <x>\nme", RichTextParser.ToPlainText("<b>Books</b> <color=red>Colour</color> <x><br>me"));
}
