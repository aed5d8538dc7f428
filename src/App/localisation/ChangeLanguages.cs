/*
 * Both buttons lead to Choose, which sets the static current language, refreshes the localised
 * labels and stores the choice.
 */
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Localisation;

/// <summary>A pair of language buttons: each switches every label to its language and stores the choice.</summary>
public sealed class ChangeLanguages : Behaviour
{
    public Button? EnglishButton;
    public Button? GujaratiButton;

    protected override void Awake()
    {
        EnglishButton ??= GetComponentInChildren<Button>(includeInactive: true);
        GujaratiButton ??= GetComponentInChildren<Button>(includeInactive: true);
        EnglishButton?.OnClick.AddListener(() => Choose(LocalisationSystem.Language.English));
        GujaratiButton?.OnClick.AddListener(() => Choose(LocalisationSystem.Language.Gujarati));
    }

    static void Choose(LocalisationSystem.Language language)
    {
        LocalisationSystem.language = language;
        // Must follow the assignment: each localiser looks up its text in the current language.
        TextLumoLocaliser.RefreshAll();
        // Stored as the enum's number (English 0, Gujarati 1), so renumbering the enum changes
        // what stored choices mean.
        StoredSettings.WriteInt(Lumo_Constants.LANGUAGES_INT, (int)language);
    }
}
