using System.Text;

namespace Tintaria.Engine;

/// <summary>
/// Reads a scripted session: one step a line, "#" starts a comment, arguments separated by spaces and quoted
/// with double quotes when they hold spaces.
/// </summary>
public static class ScriptParser
{
    static readonly HashSet<string> Verbs = ["press", "toggle", "back", "focus", "wait", "wait-for", "screenshot", "check-layout", "log", "quit"];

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
            var verb = words[0].ToLowerInvariant();
            if (!Verbs.Contains(verb))
            {
                throw new FormatException($"line {i + 1}: unknown step \"{words[0]}\" (steps: {string.Join(", ", Verbs)})");
            }
            steps.Add(new ScriptStep(i + 1, verb, words.Skip(1).ToList()));
        }
        return steps;
    }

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
