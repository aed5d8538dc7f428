using Tintaria.Engine;

namespace Lumo.Localisation;

/// <summary>Reads the two-language table: line 0 names the columns, every later line is a key and its texts.</summary>
public class CSVLoader
{
    public const string ResourceName = "localisation";

    public string? csvFile;
    public char lineSeperator = '\n';
    public char surround = '"';
    public string[] fieldSeperator = ["\",\""];
    public string fieldJoiner = "\",\"";

    public void LoadCSV()
    {
        csvFile = TextResources.Load(ResourceName);
        if (csvFile is null)
        {
            Log.Error($"The text resource \"{ResourceName}\" is missing: localised labels will be empty.");
        }
    }

    public Dictionary<string, string> GetLanguageValues(string languageId)
    {
        var dictionary = new Dictionary<string, string>();
        if (csvFile is null)
        {
            return dictionary;
        }
        var lines = csvFile.Split(lineSeperator);
        var headers = lines[0].Split(fieldSeperator, StringSplitOptions.None);
        var column = Array.FindIndex(headers, h => h.Contains(languageId, StringComparison.Ordinal));
        if (column < 0)
        {
            // Without a column the language has no texts; a negative index must not pick a cell.
            Log.Warning($"The localisation table has no column for \"{languageId}\".");
            return dictionary;
        }
        for (var i = 1; i < lines.Length; i++)
        {
            var cells = SplitRow(lines[i]);
            if (column >= cells.Count)
            {
                continue;
            }
            var key = Clean(cells[0]);
            dictionary.TryAdd(key, Clean(cells[column]));
        }
        return dictionary;
    }

    /// <summary>
    /// Cuts a data row at every comma that an even number of quotes follows on the line (so commas inside a
    /// quoted cell stay). One pass: the quotes after a comma are the line's quotes less those before it.
    /// </summary>
    public static List<string> SplitRow(string line)
    {
        var quotesAfter = line.AsSpan().Count('"');
        var cells = new List<string>();
        var start = 0;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '"')
            {
                quotesAfter--;
            }
            else if (line[i] == ',' && quotesAfter % 2 == 0)
            {
                cells.Add(line[start..i]);
                start = i + 1;
            }
        }
        cells.Add(line[start..]);
        return cells;
    }

    /// <summary>Leading blanks and quotes go, then trailing quotes; trailing blanks stay.</summary>
    string Clean(string cell) => cell.TrimStart(' ', '\t', surround).TrimEnd(surround);
}
