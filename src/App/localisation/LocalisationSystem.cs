namespace Lumo.Localisation;

/// <summary>The current language and the table's texts, loaded once per run on first use.</summary>
public static class LocalisationSystem
{
    public enum Language
    {
        English = 0,
        Gujarati = 1,
    }

    public static Language language = Language.English;
    public static Dictionary<string, string> localisedEN = [];
    public static Dictionary<string, string> localisedGJ = [];
    public static bool isInit;
    public static CSVLoader? csvLoader;

    public static string GetLanguageCode(Language value) => value switch
    {
        Language.English => "en",
        Language.Gujarati => "gj",
        _ => "",
    };

    public static void Init()
    {
        csvLoader = new CSVLoader();
        csvLoader.LoadCSV();
        UpdateDictionaries();
        isInit = true;
    }

    static void UpdateDictionaries()
    {
        localisedEN = csvLoader!.GetLanguageValues(GetLanguageCode(Language.English));
        localisedGJ = csvLoader.GetLanguageValues(GetLanguageCode(Language.Gujarati));
    }

    /// <summary>The key's text in the current language; empty when the key is not in the table.</summary>
    public static string GetLanguageValue(string key)
    {
        if (!isInit)
        {
            Init();
        }
        var table = language switch
        {
            Language.Gujarati => localisedGJ,
            Language.English => localisedEN,
            _ => null,
        };
        return table is not null && table.TryGetValue(key, out var text) ? text : "";
    }
}
