namespace Lumo.Shell;

public sealed class DownloadMenu : SimpleMenu<DownloadMenu>
{
}
