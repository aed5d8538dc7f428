namespace Lumo.Shell;

public sealed class ContactUsMenu : SimpleMenu<ContactUsMenu>
{
}
