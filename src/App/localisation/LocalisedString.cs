namespace Lumo.Localisation;

/// <summary>A text key; its value is the key's text in the current language, read anew each time.</summary>
[Serializable]
public class LocalisedString
{
    public string? key;

    public LocalisedString(string? key) => this.key = key;

    public string value => key is null ? "" : LocalisationSystem.GetLanguageValue(key);

    public static implicit operator LocalisedString(string key) => new(key);
}
