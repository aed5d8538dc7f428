namespace Lumo.Shell;

/// <summary>The language choice; its buttons carry the language switch.</summary>
public sealed class LanguageMenu : SecondaryMenu<LanguageMenu>
{
}
