using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Shell;

/// <summary>A screen of the menu scene: a panel on a canvas of its own, opened and closed through the menu stack.</summary>
public abstract class Menu : Behaviour
{
    public bool DestroyWhenClosed = true;
    public bool DisableMenusUnderneath = true;

    /// <summary>What the back key does when this menu is on top.</summary>
    public abstract void OnBackPressed();

    /// <summary>The canvas that orders this menu against the others (on the menu's object or below it).</summary>
    public Canvas? Canvas => GetComponent<Canvas>() ?? GetComponentInChildren<Canvas>(includeInactive: true);
}
