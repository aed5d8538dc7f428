using System.Text.Json;
using Lumo.Catalogue;
using Tintaria.Tracker.Targets;

namespace Tintaria.Tools.Library.Validate;

/// <summary>
/// Each book's target dataset ("book_" + the lower-cased book name) against its drawings: the scan scene equips the
/// page whose trackable name occurs in model_name (ordinal substring), so every drawing needs exactly one such page,
/// and every page must belong to a drawing of the book.
/// </summary>
public static class DatasetCheck
{
    const string Rule = "dataset";

    public static void Check(BookDataSO catalogue, string datasets, List<ValidationProblem> problems)
    {
        foreach (var book in catalogue.bookDatas)
        {
            var name = "book_" + (book.book_name ?? "").ToLowerInvariant();
            var names = Trackables(datasets, name, problems);
            if (names is null)
            {
                continue;
            }
            var drawings = book.dataSOModel?.modelDatas.Select(m => m.model_name ?? "").ToList() ?? [];
            foreach (var drawing in drawings)
            {
                var matches = names.Where(t => drawing.Contains(t, StringComparison.Ordinal)).ToList();
                if (matches.Count != 1)
                {
                    problems.Add(new(Rule, $"{name}, drawing {drawing}",
                        matches.Count == 0 ? "no page's trackable name occurs in the drawing's name" : $"several pages match it: {string.Join(", ", matches)}"));
                }
            }
            foreach (var stray in names.Where(t => !drawings.Any(d => d.Contains(t, StringComparison.Ordinal))))
            {
                problems.Add(new(Rule, $"{name}, page {stray}", "belongs to no drawing of the book"));
            }
        }
    }

    /// <summary>The trackable names of a dataset, from its "dataset.json"; null (with a problem) when it is missing or unreadable.</summary>
    public static List<string>? Trackables(string datasets, string name, List<ValidationProblem> problems)
    {
        var folder = Path.Combine(datasets, name);
        var manifest = Path.Combine(folder, DatasetManifest.FileName);
        if (!File.Exists(manifest))
        {
            problems.Add(new(Rule, name, $"the dataset is missing ({manifest})"));
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(manifest));
            var names = new List<string>();
            foreach (var target in document.RootElement.GetProperty("targets").EnumerateArray())
            {
                var trackable = target.GetProperty("name").GetString() ?? "";
                var picture = target.GetProperty("picture").GetString() ?? "";
                if (!File.Exists(Path.Combine(folder, picture)))
                {
                    problems.Add(new(Rule, $"{name}, page {trackable}", $"its picture {picture} is missing"));
                }
                names.Add(trackable);
            }
            return names;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problems.Add(new(Rule, name, $"{DatasetManifest.FileName} cannot be read: {e.Message}"));
            return null;
        }
    }
}
