namespace Lumo.Shell;

public sealed class LanguageMenu : SimpleMenu<LanguageMenu>
{
}
