namespace Lumo.Catalogue;

/// <summary>
/// A part of the model viewer that tidies up when the app goes back to the menus (hides the scan-name label,
/// forgets the page-target dataset, shows the wait panel). Called before the menu scene starts loading.
/// </summary>
public interface IReturnToMenus
{
    void OnReturningToMenus();
}
