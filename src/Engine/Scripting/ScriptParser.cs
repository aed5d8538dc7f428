/*
 * Turns script text into ScriptSteps that carry their line number, lower-cased verb and arguments.
 * Parse takes each line through Split, looks the verb up in Steps, and has Check compare the
 * arguments with the entry found there; a null entry skips that check. The first bad line throws a
 * FormatException, so the caller gets a complete list or none. The placeholder words in Steps
 * drive both the checking and the usage text in the messages.
 */
using System.Text;

namespace Tintaria.Engine;

/// <summary>
/// Reads a scripted session: one step a line, "#" starts a comment, arguments separated by spaces and quoted
/// with double quotes when they hold spaces. A step with missing, extra or unknown arguments is refused with its
/// line, before anything runs: a typo must not quietly do something else.
/// </summary>
public static class ScriptParser
{
    /// <summary>Each step's arguments as the README names them; null for free text of any length.</summary>
    static readonly Dictionary<string, string[]?> Steps = new()
    {
        ["press"] = ["TEXT"],
        ["toggle"] = ["TEXT", "on|off"],
        ["back"] = [],
        ["focus"] = ["on|off"],
        ["wait"] = ["DURATION"],
        ["wait-for"] = ["TEXT"],
        ["screenshot"] = ["FILE"],
        ["check-layout"] = [],
        ["log"] = null,
        ["quit"] = [],
        ["fill"] = ["X", "Y", "COLOUR"],
        ["stroke"] = ["BRUSH", "COLOUR", "X1", "Y1", "X2", "Y2", "..."],
        ["undo"] = [],
    };

    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var words = Split(lines[i], i + 1);
            if (words.Count == 0)
            {
                continue;
            }
            // Only the verb is lower-cased; arguments keep their case, which matters for labels
            // and file names.
            var verb = words[0].ToLowerInvariant();
            if (!Steps.TryGetValue(verb, out var expected))
            {
                throw new FormatException($"line {i + 1}: unknown step \"{words[0]}\" (steps: {string.Join(", ", Steps.Keys)})");
            }
            var arguments = words.Skip(1).ToList();
            if (expected is not null)
            {
                Check(i + 1, verb, expected, arguments);
            }
            steps.Add(new ScriptStep(i + 1, verb, arguments));
        }
        return steps;
    }

    static void Check(int line, string verb, string[] expected, List<string> arguments)
    {
        var usage = string.Join(' ', expected.Prepend(verb));
        if (expected is [.., "..."])
        {
            // Five entries, X1 Y1 X2 Y2 and the dots, stand for the points and the rest are
            // leading words: for stroke 7 - 5 = 2, the brush and the colour.
            CheckPoints(line, usage, expected.Length - 5, arguments);
            return;
        }
        if (arguments.Count != expected.Length)
        {
            // Too many arguments lists the surplus, too few the placeholders left over: toggle
            // Sound gives "missing on|off".
            var given = arguments.Count > expected.Length
                ? "extra argument " + string.Join(' ', arguments.Skip(expected.Length).Select(a => $"\"{a}\""))
                : "missing " + string.Join(' ', expected.Skip(arguments.Count));
            throw new FormatException($"line {line}: {given} (the step is: {usage})");
        }
        for (var a = 0; a < expected.Length; a++)
        {
            if (expected[a] == "on|off" && arguments[a].ToLowerInvariant() is not ("on" or "off"))
            {
                throw new FormatException($"line {line}: unknown argument \"{arguments[a]}\": say on or off (the step is: {usage})");
            }
            // Matches the exact placeholder names that fill uses; a stroke's X1 and Y1 go through
            // CheckPoints instead.
            if (expected[a] is "X" or "Y")
            {
                CheckNumber(line, usage, arguments[a]);
            }
        }
    }

    /// <summary>A stroke: its leading words, then two or more points as pairs of page coordinates.</summary>
    static void CheckPoints(int line, string usage, int leading, List<string> arguments)
    {
        // Two points take four numbers, so a stroke needs at least 2 + 4 = 6 arguments. With 7,
        // the last one is an X without its Y, and the check after this one names it.
        if (arguments.Count < leading + 4)
        {
            throw new FormatException($"line {line}: a stroke needs at least two points (the step is: {usage})");
        }
        if ((arguments.Count - leading) % 2 != 0)
        {
            throw new FormatException($"line {line}: the point \"{arguments[^1]}\" has no Y (the step is: {usage})");
        }
        foreach (var coordinate in arguments.Skip(leading))
        {
            CheckNumber(line, usage, coordinate);
        }
    }

    static void CheckNumber(int line, string usage, string text)
    {
        // The invariant culture makes "1.5" read the same on every machine and refuses "1,5".
        // IsFinite is needed because TryParse accepts "NaN".
        if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            throw new FormatException($"line {line}: \"{text}\" is not a page coordinate (the step is: {usage})");
        }
    }

    /// <summary>
    /// Walks the line once; inside quotes, whitespace and # are plain characters, so press "New
    /// game" # start gives press and New game. Quotes may also sit within a word: a"b c"d gives ab
    /// cd. A quote itself cannot be escaped.
    /// </summary>
    static List<string> Split(string line, int number)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        var quoted = false;
        var any = false;
        foreach (var ch in line.TrimEnd('\r'))
        {
            if (ch == '"')
            {
                quoted = !quoted;
                // Marks a word as begun even if no character follows, so "" gives an empty
                // argument instead of vanishing.
                any = true;
            }
            else if (ch == '#' && !quoted)
            {
                break;
            }
            else if (char.IsWhiteSpace(ch) && !quoted)
            {
                Flush();
            }
            else
            {
                current.Append(ch);
                any = true;
            }
        }
        if (quoted)
        {
            throw new FormatException($"line {number}: a quote is not closed");
        }
        Flush();
        return words;

        void Flush()
        {
            if (any)
            {
                words.Add(current.ToString());
            }
            current.Clear();
            any = false;
        }
    }
}
