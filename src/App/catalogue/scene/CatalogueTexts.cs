using Lumo.Localisation;

namespace Lumo.Catalogue;

/// <summary>Texts the catalogue writes from code: the table's text for the key in the current language, or the English given.</summary>
public static class CatalogueTexts
{
    public static string Say(string key, string english)
    {
        var text = LocalisationSystem.GetLanguageValue(key);
        return string.IsNullOrEmpty(text) ? english : text;
    }

    /// <summary>The table's format text for the key (or the English given) with {0} filled in.</summary>
    public static string Format(string key, string english, object argument) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Say(key, english), argument);
}
