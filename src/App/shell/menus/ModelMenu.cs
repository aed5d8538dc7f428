namespace Lumo.Shell;

public sealed class ModelMenu : SimpleMenu<ModelMenu>
{
}
