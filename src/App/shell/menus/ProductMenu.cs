namespace Lumo.Shell;

public sealed class ProductMenu : SimpleMenu<ProductMenu>
{
}
