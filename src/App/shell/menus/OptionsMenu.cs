namespace Lumo.Shell;

public sealed class OptionsMenu : SimpleMenu<OptionsMenu>
{
}
