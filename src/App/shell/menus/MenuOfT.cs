/*
 * Gives each menu type its own Instance, since a static member of a generic class exists once per
 * type argument. Awake fills it, OnDestroy clears it, and Open and Close hand it to the
 * MenuManager, which keeps the stack.
 */
using Tintaria.Engine;

namespace Lumo.Shell;

/// <summary>A menu type with one live instance at most, opened and closed by type.</summary>
public abstract class Menu<T> : Menu where T : Menu<T>
{
    public static T? Instance { get; private set; }

    public override void OnBackPressed() => Close();

    protected override void Awake() => Instance = (T)this;

    protected override void OnDestroy()
    {
        // Only the current holder clears the field, so a late destroy can't wipe out a newer
        // instance.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected static void Open()
    {
        var manager = MenuManager.Instance;
        if (!manager.IsAlive())
        {
            Log.Error($"Cannot open {typeof(T).Name}: there is no menu manager in this scene.");
            return;
        }
        if (!Instance.IsAlive())
        {
            Instance = null;
            // The new object's Awake sets Instance, so the result is only tested for null.
            if (manager.CreateInstance<T>() is null)
            {
                return;
            }
        }
        else
        {
            Instance.SceneObject.SetActive(true);
        }
        manager.OpenMenu(Instance);
    }

    protected static void Close()
    {
        if (!Instance.IsAlive())
        {
            Log.Error(string.Format("Trying to close menu {0} but Instance is null", typeof(T).Name));
            return;
        }
        MenuManager.Instance?.CloseMenu(Instance);
    }
}
