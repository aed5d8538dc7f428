namespace Lumo.Shell;

public sealed class LoadingMenu : SimpleMenu<LoadingMenu>
{
}
