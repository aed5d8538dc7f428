using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>The contact texts for India and the USA, kept up to date from the remote settings.</summary>
public sealed class ContactUsMenu : SecondaryMenu<ContactUsMenu>
{
    public Label? indiaContactText;
    public Label? usaContactText;
}
