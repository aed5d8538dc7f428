using System.Text;
using Lumo.Localisation;

namespace Tintaria.Tools.Library.Fuzz;

/// <summary>
/// The localisation table, read by the app's loader for both languages. Damage by the table's own shapes (rows
/// repeated, cells with stray quotes and commas, a row of thousands of cells, carriage returns, no header) and
/// blind byte damage. The loader has no refusal: whatever the text, it gives two dictionaries.
/// </summary>
public sealed class LocalisationFuzzTarget(string seed) : IFuzzTarget
{
    static readonly string[] Pieces = ["\"", ",", "\",\"", "\r", "\n", "\"\"", " ", "\t", "\uFFFD"];

    public string Name => "localisation table";

    public FuzzMutant Mutate(Random random)
    {
        var lines = seed.Split('\n').ToList();
        var line = random.Next(lines.Count);
        switch (random.Next(6))
        {
            case 0:
                var at = random.Next(lines[line].Length + 1);
                var piece = Pieces[random.Next(Pieces.Length)];
                lines[line] = lines[line].Insert(at, piece);
                return Text(lines, $"line {line}: {Escape(piece)} inserted at {at}");
            case 1:
                var cells = new[] { 100, 16_000, 50_000 }[random.Next(3)];
                var quoted = random.Next(2) == 0;
                lines.Insert(line, "wide" + string.Concat(Enumerable.Repeat(quoted ? ",\"x\"" : ",x", cells)));
                return Text(lines, $"a row of {cells} {(quoted ? "quoted " : "")}cells before line {line}");
            case 2:
                var times = 1 + random.Next(1000);
                lines.InsertRange(line, Enumerable.Repeat(lines[line], times));
                return Text(lines, $"line {line} repeated {times} times");
            case 3:
                lines.RemoveAt(line);
                return Text(lines, $"line {line} removed");
            case 4:
                return Text(lines.Select(l => l + "\r").ToList(), "carriage returns before every line feed");
            default:
                var damaged = ByteMutations.Mutate(Encoding.UTF8.GetBytes(seed), random);
                return damaged;
        }
    }

    public FuzzVerdict Feed(FuzzMutant mutant)
    {
        var loader = new CSVLoader { csvFile = Encoding.UTF8.GetString(mutant.Bytes) };
        loader.GetLanguageValues("en");
        loader.GetLanguageValues("gj");
        return FuzzVerdict.Accepted;
    }

    static FuzzMutant Text(List<string> lines, string how) => new(Encoding.UTF8.GetBytes(string.Join('\n', lines)), how);

    static string Escape(string piece) => piece.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
}
