using System.Text.RegularExpressions;
using Tintaria.Engine;

namespace Lumo.Localisation;

/// <summary>Reads the two-language table: line 0 names the columns, every later line is a key and its texts.</summary>
public partial class CSVLoader
{
    public const string ResourceName = "localisation";

    public string? csvFile;
    public char lineSeperator = '\n';
    public char surround = '"';
    public string[] fieldSeperator = ["\",\""];
    public string fieldJoiner = "\",\"";

    /// <summary>A comma splits a row only when an even number of quotes follows it on the line.</summary>
    [GeneratedRegex(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))")]
    private static partial Regex CellSplitter();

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
            var cells = CellSplitter().Split(lines[i]);
            if (column >= cells.Length)
            {
                continue;
            }
            var key = Clean(cells[0]);
            dictionary.TryAdd(key, Clean(cells[column]));
        }
        return dictionary;
    }

    /// <summary>Leading blanks and quotes go, then trailing quotes; trailing blanks stay.</summary>
    string Clean(string cell) => cell.TrimStart(' ', '\t', surround).TrimEnd(surround);
}
