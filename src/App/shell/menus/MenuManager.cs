/*
 * Keeps the open menus on a stack and decides which are active, in what drawing order, and when
 * the top one gets the back key. A menu type's Show creates its object through CreateInstance if
 * none is alive, then passes it to OpenMenu; Hide ends in CloseMenu, which pops it and wakes what
 * it covered. An entry can be destroyed without being popped, as ModelMenu does to itself, so the
 * walks test IsAlive before touching an object.
 */
using Tintaria.Engine;

namespace Lumo.Shell;

/// <summary>
/// The stack of open menus of the menu scene: opens menus on top with a drawing order above the previous top,
/// hides what lies underneath, closes from the top and routes the back key to the top menu.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public Template? LoadingMenuTemplate;
    public Template? ProductMenuTemplate;
    public Template? ModelMenuTemplate;
    public Template? HelpMenuTemplate;
    public Template? LanguageMenuTemplate;
    public Template? OptionsMenuTemplate;
    public Template? ContactUsMenuTemplate;
    public Template? DownloadMenuTemplate;
    public Menu? activeMenu;
    [NonSerialized] public Stack<Menu> menuStack = new();

    public static MenuManager? Instance { get; private set; }

    protected override void Awake()
    {
        // Must come before the switch: each Show below finds its manager through Instance.
        if (!Instance.IsAlive())
        {
            Instance = this;
        }
        // The stored number rebuilds the stack when the scene loads: 2, written before the demo
        // book opens, pushes loading, shelf and drawings. A number outside 0 to 2 opens nothing.
        var value = StoredSettings.ReadInt(Lumo_Constants.MENU_NUMBER, 0);
        Log.Info($"{Lumo_Constants.MENU_NUMBER}: {value}");
        switch (value)
        {
            case 0:
                LoadingMenu.Show();
                break;
            case 1:
                LoadingMenu.Show();
                ProductMenu.Show();
                break;
            case 2:
                LoadingMenu.Show();
                ProductMenu.Show();
                ModelMenu.Show();
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    IEnumerable<Template?> Templates =>
    [
        LoadingMenuTemplate, ProductMenuTemplate, ModelMenuTemplate, HelpMenuTemplate,
        LanguageMenuTemplate, OptionsMenuTemplate, ContactUsMenuTemplate, DownloadMenuTemplate,
    ];

    /// <summary>Creates a menu of type T from the first template that holds one, under the manager's object.</summary>
    public T? CreateInstance<T>() where T : Menu
    {
        // Unset templates are skipped; if several match, the order in Templates decides.
        var template = Templates.FirstOrDefault(t => t?.Root.GetComponent<T>() is not null);
        if (template is null)
        {
            Log.Error("Prefab not found for type " + typeof(T).Name);
            return null;
        }
        return Objects.Instantiate(template, Transform).GetComponent<T>();
    }

    public void OpenMenu(Menu? instance)
    {
        if (instance is null)
        {
            return;
        }
        if (menuStack.Count > 0)
        {
            if (instance.DisableMenusUnderneath)
            {
                // A stack enumerates from the top down. The walk can stop at the first menu that
                // hides what is below it, because that menu's own opening dealt with the rest.
                foreach (var menu in menuStack)
                {
                    if (menu.IsAlive())
                    {
                        menu.SceneObject.SetActive(false);
                    }
                    if (menu.DisableMenusUnderneath)
                    {
                        break;
                    }
                }
            }
            var top = menuStack.Peek();
            if (instance.Canvas is { } canvas && top.Canvas is { } topCanvas)
            {
                // A previous top at order 5 puts this menu at 6; the first menu on an empty stack
                // keeps the order it came with.
                canvas.SortingOrder = topCanvas.SortingOrder + 1;
            }
        }
        menuStack.Push(instance);
    }

    public void CloseMenu(Menu menu)
    {
        if (menuStack.Count == 0)
        {
            Log.Error(string.Format("{0} cannot be closed because menu stack is empty", menu.GetType().Name));
            return;
        }
        // Popping on behalf of a menu further down would close a different one.
        if (menuStack.Peek() != menu)
        {
            Log.Error(string.Format("{0} cannot be closed because it is not on top of stack", menu.GetType().Name));
            return;
        }
        CloseTopMenu();
    }

    /// <summary>
    /// Pop throws on an empty stack, so a caller must check first, as CloseMenu does.
    /// </summary>
    public void CloseTopMenu()
    {
        var top = menuStack.Pop();
        if (top.IsAlive())
        {
            if (top.DestroyWhenClosed)
            {
                Objects.Destroy(top.SceneObject);
            }
            else
            {
                top.SceneObject.SetActive(false);
            }
        }
        foreach (var menu in menuStack)
        {
            // An entry destroyed elsewhere is skipped; the walk goes on below it.
            if (menu.IsAlive())
            {
                menu.SceneObject.SetActive(true);
                if (menu.DisableMenusUnderneath)
                {
                    break;
                }
            }
        }
    }

    protected override void Update()
    {
        // Of loading, shelf and drawings, the third entry is the first to be closed from here.
        // HelpMenu opened from the shelf leaves activeMenu on the shelf and closes in its own
        // Update, so the name test keeps one key press from being handled twice.
        if (Overlay.BackForMenus(World!) && menuStack.Count >= 3 && activeMenu.IsAlive()
            && activeMenu.SceneObject.Name != "ProductMenu(Clone)" && activeMenu != DownloadMenu.Instance)
        {
            menuStack.Peek().OnBackPressed();
        }
    }
}
