/*
 * Each press steps a counter, casts it to the language enum, makes that the static current
 * language, then rewrites this button's caption and refreshes the localised labels.
 */
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Localisation;

/// <summary>One button that cycles through the languages for this run (the choice is not stored).</summary>
public sealed class ChangeLanguage : Behaviour
{
    const int LanguageCount = 2;

    public Button? Button;
    public Label? languageText;
    int counter;

    protected override void Awake()
    {
        counter = 0;
        Button ??= GetComponentInChildren<Button>(includeInactive: true);
        Show(LocalisationSystem.language);
        Button?.OnClick.AddListener(Next);
    }

    void Next()
    {
        // Wraps at LanguageCount: 0 becomes 1 (Gujarati), then 2 % 2 gives 0 (English). The cast
        // needs enum values running from 0 without gaps.
        counter = (counter + 1) % LanguageCount;
        LocalisationSystem.language = (LocalisationSystem.Language)counter;
        Show(LocalisationSystem.language);
        TextLumoLocaliser.RefreshAll();
    }

    void Show(LocalisationSystem.Language language)
    {
        if (languageText is not null)
        {
            languageText.Text = "Language: " + language;
        }
    }
}
