/*
 * Splits mark-up into styled runs and line breaks in one scan from left to right. Parse gathers
 * literal characters in a buffer and flushes them under the current style whenever a tag or break
 * is recognised. TryReadTag finds where a possible tag ends, and TryOpenTag decides whether an
 * opening one has a meaning. When a tag is refused, only its '<' is taken as text and the scan
 * goes on with the next character.
 */
using System.Globalization;
using System.Text;

namespace Tintaria.Text;

/// <summary>
/// Reads label mark-up: &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;color=NAME|#RRGGBB|#RRGGBBAA&gt;, &lt;size=N&gt; with their closing
/// tags, and line breaks ("\n", "\r\n", "&lt;br&gt;"). Anything that is not a well-formed known tag stays as
/// literal text, so a stray "&lt;" or a typo in a table never swallows words. Tags may nest and may be closed
/// out of order; a tag left open lasts to the end of the text; a closing tag with nothing to close is literal.
/// </summary>
public static class RichTextParser
{
    // Sizes above this are taken for typos rather than requests for huge bitmaps.
    public const float MaxTagSize = 1000f;

    /// <summary>
    /// Name is in lower case, as the closing tag is matched against it; Apply sets one property and
    /// keeps the rest of the style.
    /// </summary>
    sealed record OpenTag(string Name, Func<TextStyle, TextStyle> Apply);

    public static IReadOnlyList<TextRun> Parse(string text) => Parse(text, TextStyle.Default);

    public static IReadOnlyList<TextRun> Parse(string text, TextStyle baseStyle)
    {
        var runs = new List<TextRun>();
        var open = new List<OpenTag>();
        var pending = new StringBuilder();
        var style = baseStyle;

        // Must run before the style changes, since the buffered text belongs to the old one.
        // Neighbouring pieces of equal style are merged, so an empty bold pair inside a word still
        // leaves one run.
        void Flush()
        {
            if (pending.Length == 0)
            {
                return;
            }
            var piece = pending.ToString();
            pending.Clear();
            if (runs.Count > 0 && !runs[^1].IsLineBreak && runs[^1].Style == style)
            {
                runs[^1] = runs[^1] with { Text = runs[^1].Text + piece };
            }
            else
            {
                runs.Add(new TextRun(piece, style));
            }
        }

        // Rebuilding from the base style, instead of undoing one tag, is what allows closing out
        // of order: open bold, then italic, close bold, and italic remains. Where two open tags
        // set the same property, the later one wins.
        void Restyle()
        {
            Flush();
            style = baseStyle;
            foreach (var tag in open)
            {
                style = tag.Apply(style);
            }
        }

        void LineBreak()
        {
            Flush();
            runs.Add(new TextRun(TextRun.LineBreakText, style));
        }

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r')
            {
                // A "\r\n" pair counts as one break, a lone "\r" as one too.
                if (i + 1 < text.Length && text[i + 1] == '\n')
                {
                    i++;
                }
                LineBreak();
                continue;
            }
            if (c == '\n')
            {
                LineBreak();
                continue;
            }
            if (c == '<' && TryReadTag(text, i, out var end, out var body))
            {
                if (IsLineBreakTag(body))
                {
                    LineBreak();
                    // Stops on the '>', which the loop's own increment then steps over.
                    i = end;
                    continue;
                }
                if (body.StartsWith('/'))
                {
                    var name = body[1..].ToLowerInvariant();
                    // The latest open tag of that name is closed, so ending an inner colour brings
                    // back the outer one. The name is not trimmed: a space inside a closing tag
                    // leaves it literal.
                    var index = open.FindLastIndex(t => t.Name == name);
                    if (index >= 0)
                    {
                        open.RemoveAt(index);
                        Restyle();
                        i = end;
                        continue;
                    }
                }
                else if (TryOpenTag(body, out var tag))
                {
                    open.Add(tag);
                    Restyle();
                    i = end;
                    continue;
                }
            }
            pending.Append(c);
        }
        Flush();
        return runs;
    }

    /// <summary>The text with every tag that the parser understands removed, line breaks as "\n".</summary>
    public static string ToPlainText(string text) => string.Concat(Parse(text).Select(r => r.Text));

    /// <summary>
    /// On success, end is the index of the '&gt;' and body the text between the brackets, never
    /// empty. Another '&lt;' or a line end stops the search, so a stray '&lt;' cannot absorb a real
    /// tag after it.
    /// </summary>
    static bool TryReadTag(string text, int start, out int end, out string body)
    {
        end = -1;
        body = "";
        for (var j = start + 1; j < text.Length; j++)
        {
            var c = text[j];
            if (c == '>')
            {
                end = j;
                body = text.Substring(start + 1, j - start - 1);
                return body.Length > 0;
            }
            if (c is '<' or '\n' or '\r')
            {
                return false;
            }
        }
        return false;
    }

    static bool IsLineBreakTag(string body)
    {
        // Removing spaces lets "br /" count as a break too.
        var name = body.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant();
        return name is "br" or "br/";
    }

    static bool TryOpenTag(string body, out OpenTag tag)
    {
        tag = null!;
        var eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).ToLowerInvariant();
        // Null means there was no '=' at all. An empty value after '=' is not null, so "b=" is
        // refused as a bold tag.
        var value = eq < 0 ? null : Unquote(body[(eq + 1)..]);
        switch (name)
        {
            case "b" when value is null:
                tag = new OpenTag(name, s => s with { Bold = true });
                return true;
            case "i" when value is null:
                tag = new OpenTag(name, s => s with { Italic = true });
                return true;
            case "u" when value is null:
                tag = new OpenTag(name, s => s with { Underline = true });
                return true;
            case "color" when value is not null && TextColor.TryParse(value, out var color):
                tag = new OpenTag(name, s => s with { Color = color });
                return true;
            case "size" when value is not null && TryParseSize(value, out var size):
                tag = new OpenTag(name, s => s with { Size = size });
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Accepts "12.5" and "12.5px" alike, with a decimal point whatever the system's language. The
    /// range test also turns away NaN and infinity.
    /// </summary>
    static bool TryParseSize(string value, out float size)
    {
        var number = value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
        return float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out size)
            && size > 0 && size <= MaxTagSize;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays in the value.
    /// </summary>
    static string Unquote(string value) =>
        value.Length >= 2 && (value[0] is '"' or '\'') && value[^1] == value[0] ? value[1..^1] : value;
}
