namespace Lumo.Shell;

/// <summary>A menu reached from the book shelf that closes on a released back key.</summary>
public abstract class SecondaryMenu<T> : SimpleMenu<T> where T : SecondaryMenu<T>
{
    protected override void Update()
    {
        if (Overlay.BackForMenus(World!))
        {
            OnBackPressed();
        }
    }
}
