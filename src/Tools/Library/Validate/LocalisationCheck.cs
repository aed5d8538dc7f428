/*
 * Gathers the localisation keys of books and drawings and looks each one up in the English and
 * Gujarati columns of the table embedded in the app's assembly. Missing keys and missing texts go
 * into the caller's problem list.
 */
using Lumo.Catalogue;
using Lumo.Localisation;

namespace Tintaria.Tools.Library.Validate;

/// <summary>Every localisation key the catalogue gives its labels has an English and a Gujarati text in the table the
/// app ships (read with the app's own loader, from the app's own resource).</summary>
public static class LocalisationCheck
{
    /// <summary>
    /// Must equal the embedded resource's full name, or the stream is null and the check ends with
    /// a single problem.
    /// </summary>
    const string Resource = "Lumo.Resources.localisation.csv";

    public static void Check(BookDataSO catalogue, List<ValidationProblem> problems)
    {
        using var stream = typeof(CSVLoader).Assembly.GetManifestResourceStream(Resource);
        if (stream is null)
        {
            problems.Add(new("localisation", Resource, "the app carries no localisation table"));
            return;
        }
        var loader = new CSVLoader { csvFile = new StreamReader(stream).ReadToEnd() };
        var english = loader.GetLanguageValues("en");
        var gujarati = loader.GetLanguageValues("gj");
        // Books come before drawings and DistinctBy keeps the first holder of a key, so a shared
        // key is reported once, under that record. Records whose key is null likewise collapse
        // into one.
        var keys = catalogue.bookDatas.Select(b => (Record: $"book {b.book_name}", Key: b.book_localisation_key))
            .Concat(catalogue.bookDatas.SelectMany(b => b.dataSOModel?.modelDatas ?? []).Select(m => (Record: $"drawing {m.model_name}", Key: m.model_localisation_key)))
            .DistinctBy(k => k.Key);
        foreach (var (record, key) in keys)
        {
            if (string.IsNullOrEmpty(key))
            {
                problems.Add(new("localisation", record, "has no localisation key"));
            }
            else if (string.IsNullOrEmpty(english.GetValueOrDefault(key)) || string.IsNullOrEmpty(gujarati.GetValueOrDefault(key)))
            {
                // When both texts are missing, the message names English only.
                problems.Add(new("localisation", record, $"the key {key} has no {(string.IsNullOrEmpty(english.GetValueOrDefault(key)) ? "English" : "Gujarati")} text in the app's table"));
            }
        }
    }
}
