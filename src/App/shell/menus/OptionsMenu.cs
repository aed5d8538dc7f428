using Tintaria.Engine;

namespace Lumo.Shell;

/// <summary>Links (how to use, privacy, terms) and the way to the contact and language menus.</summary>
public sealed class OptionsMenu : SecondaryMenu<OptionsMenu>
{
    public void HowToUseUrl() => Platform.Urls.Open(AppSettings.HowToUseUrl);

    public void OnContactPressed() => ContactUsMenu.Show();

    public void OnLanguagePressed() => LanguageMenu.Show();

    public void PrivacyPolicyUrl() => Platform.Urls.Open(AppSettings.PrivacyPolicyUrl);

    public void TermConditionUrl() => Platform.Urls.Open(AppSettings.TermsUrl);
}
