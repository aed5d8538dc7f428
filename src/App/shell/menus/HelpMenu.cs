namespace Lumo.Shell;

public sealed class HelpMenu : SimpleMenu<HelpMenu>
{
}
