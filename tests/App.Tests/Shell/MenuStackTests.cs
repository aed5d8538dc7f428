/*
 * Drives a menu manager and its stack of menus inside a test world, checking which menus are open,
 * how they are ordered and which scene objects stay active. A test first calls Scene, which stores
 * the menu number and then activates the manager, and afterwards acts through the menus' static
 * Show and Hide or through the manager itself. Results are read from manager.menuStack, which
 * enumerates from the top down, from the menus' static Instance and from the Errors list. A world
 * step is run where an injected key or a closed menu has to take effect first.
 */
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Host.UI;

namespace Lumo.Tests.Shell;

public sealed class MenuStackTests : AppWorldTest
{
    /// <summary>
    /// The sorting order given here holds for the first menu opened; a menu pushed over another is
    /// raised to one above it, whatever its template says.
    /// </summary>
    static Template MenuTemplate<T>(string name, int order = 0, bool hideUnderneath = true) where T : Menu, new() =>
        Template.Create(name, root =>
        {
            root.AddComponent<Canvas>().SortingOrder = order;
            root.AddComponent<T>().DisableMenusUnderneath = hideUnderneath;
        });

    /// <summary>A menu scene with every menu's template, opened with "scenetoload" = <paramref name="sceneToLoad"/>.</summary>
    MenuManager Scene(int sceneToLoad, bool optionsHideUnderneath = true)
    {
        // Has to be stored before the host is activated, because the manager picks the menus to
        // open from it at that moment.
        StoredSettings.WriteInt(Lumo_Constants.MENU_NUMBER, sceneToLoad);
        var host = new SceneObject("MenuManager");
        // Kept inactive while the templates are assigned, or the manager would start without them.
        host.SetActive(false);
        var manager = host.AddComponent<MenuManager>();
        manager.LoadingMenuTemplate = MenuTemplate<LoadingMenu>("LoadingMenu", order: 3);
        manager.ProductMenuTemplate = MenuTemplate<ProductMenu>("ProductMenu");
        manager.ModelMenuTemplate = MenuTemplate<ModelMenu>("ModelMenu");
        manager.OptionsMenuTemplate = MenuTemplate<OptionsMenu>("OptionsMenu", hideUnderneath: optionsHideUnderneath);
        manager.HelpMenuTemplate = MenuTemplate<HelpMenu>("HelpMenu");
        manager.DownloadMenuTemplate = MenuTemplate<DownloadMenu>("DownloadMenu");
        // The manager opens its menus during this call, so callers can read the stack straight
        // away without stepping the world.
        host.SetActive(true);
        return manager;
    }

    static int Order(Menu m) => m.Canvas!.SortingOrder;

    [Fact]
    public void Scene_to_load_2_stacks_loading_shelf_and_drawing_menu_with_rising_orders()
    {
        var manager = Scene(2);
        // The top of the stack comes first: drawing menu, shelf, loading menu.
        Assert.Equal([ModelMenu.Instance, ProductMenu.Instance, LoadingMenu.Instance], manager.menuStack.Cast<Menu?>());
        // The loading menu keeps the 3 of its template; the next two are built with 0 and become 3
        // + 1 = 4 and 4 + 1 = 5.
        Assert.Equal(3, Order(LoadingMenu.Instance!));
        Assert.Equal(4, Order(ProductMenu.Instance!));
        Assert.Equal(5, Order(ModelMenu.Instance!));
        // The templates here hide what is underneath, so just the topmost menu stays active.
        Assert.Equal([false, false, true], new[] { LoadingMenu.Instance!, ProductMenu.Instance!, (Menu)ModelMenu.Instance! }.Select(m => m.SceneObject.ActiveSelf));
        Assert.Equal("ModelMenu(Clone)", ModelMenu.Instance!.SceneObject.Name);
        Assert.Same(manager.Transform, ModelMenu.Instance.Transform.Parent);
    }

    /// <summary>
    /// 0 opens one menu and 1 opens two, while 3 and -1 lie outside the known numbers and leave the
    /// stack empty. The value 2 has its own test above.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void Scene_to_load_names_the_menus_opened(int value, int expected) =>
        Assert.Equal(expected, Scene(value).menuStack.Count);

    [Fact]
    public void A_menu_that_leaves_its_underneath_visible_and_closing_walks_down_to_the_first_that_hides()
    {
        var manager = Scene(1, optionsHideUnderneath: false);
        OptionsMenu.Show();
        Assert.True(ProductMenu.Instance!.SceneObject.ActiveSelf);
        // Help hides what is underneath, and that has to reach past the options menu to the shelf,
        // which was still visible.
        HelpMenu.Show();
        Assert.False(OptionsMenu.Instance!.SceneObject.ActiveSelf);
        Assert.False(ProductMenu.Instance.SceneObject.ActiveSelf);
        Assert.False(LoadingMenu.Instance!.SceneObject.ActiveSelf);
        HelpMenu.Hide();
        // Closing wakes the options menu, goes on to the shelf because the options menu does not
        // hide it, and stops there because the shelf does hide what lies below.
        Assert.True(OptionsMenu.Instance.SceneObject.ActiveSelf);
        Assert.True(ProductMenu.Instance.SceneObject.ActiveSelf);
        Assert.False(LoadingMenu.Instance.SceneObject.ActiveSelf);
        // The closed menu's Instance is checked after a step, which gives the scene object time to
        // be destroyed.
        World.Step();
        Assert.Null(HelpMenu.Instance);
        Assert.Equal(3, manager.menuStack.Count);
    }

    [Fact]
    public void Closing_errors_leave_the_stack_as_it_was()
    {
        var manager = Scene(2);
        // The shelf lies under the drawing menu and the help menu was never opened, so the two
        // calls fail for different reasons.
        ProductMenu.Hide();
        HelpMenu.Hide();
        Assert.Equal(["ProductMenu cannot be closed because it is not on top of stack", "Trying to close menu HelpMenu but Instance is null"], Errors);
        Assert.Equal(3, manager.menuStack.Count);
        // Taken while the menu is still open, so there is something to pass to CloseMenu once the
        // stack is empty.
        var loading = LoadingMenu.Instance!;
        manager.CloseTopMenu();
        manager.CloseTopMenu();
        manager.CloseTopMenu();
        // Drops the two messages checked above, leaving the list to the last call.
        Errors.Clear();
        manager.CloseMenu(loading);
        Assert.Equal(["LoadingMenu cannot be closed because menu stack is empty"], Errors);
    }

    [Fact]
    public void A_menu_without_a_template_is_not_created()
    {
        Scene(0);
        // Scene assigns no template for this menu.
        LanguageMenu.Show();
        Assert.Equal(["Prefab not found for type LanguageMenu"], Errors);
        Assert.Null(LanguageMenu.Instance);
    }

    [Fact]
    public void Showing_a_menu_already_on_the_stack_pushes_it_again_above_the_top()
    {
        var manager = Scene(2);
        ProductMenu.Show();
        Assert.Equal(4, manager.menuStack.Count);
        Assert.Same(ProductMenu.Instance, manager.menuStack.Peek());
        // One above the drawing menu's 5, although the shelf already has an entry further down
        // with order 4.
        Assert.Equal(6, Order(ProductMenu.Instance!));
    }

    [Fact]
    public void The_back_key_reaches_the_drawing_menu_once_per_release_and_not_over_the_shelf_or_the_download_menu()
    {
        var manager = Scene(2);
        manager.activeMenu = ModelMenu.Instance;
        World.Step();
        World.Input.Inject(i => i.BackReleased = true);
        World.Step();
        // A second step after the single release would show a back action that fires twice.
        World.Step();
        // The drawing menu's back goes to the shelf: it removes itself and shows the shelf on top.
        Assert.Null(ModelMenu.Instance);
        // Three entries and one push make 4.
        Assert.Equal(4, manager.menuStack.Count);
        Assert.Same(ProductMenu.Instance, manager.menuStack.Peek());

        // With the shelf active the release must change nothing, so the count stays at 4.
        manager.activeMenu = ProductMenu.Instance;
        World.Input.Inject(i => i.BackReleased = true);
        World.Step();
        Assert.Equal(4, manager.menuStack.Count);

        ModelMenu.Show();
        DownloadMenu.Show();
        manager.activeMenu = DownloadMenu.Instance;
        World.Step();
        World.Input.Inject(i => i.BackReleased = true);
        World.Step();
        // The two Show calls raised the count from 4 to 6, and the release over the download menu
        // leaves it there.
        Assert.Equal(6, manager.menuStack.Count);
    }

    [Fact]
    public void Every_instance_returns_to_none_when_the_scene_goes()
    {
        Scene(2);
        // Loading an empty scene removes the menus' objects, and the static Instance fields must
        // not keep pointing at them.
        World.Scenes.SetBuildList([new SceneDefinition("empty", _ => { })]);
        World.Scenes.Load(0);
        Assert.Null(MenuManager.Instance);
        Assert.Null(ModelMenu.Instance);
        Assert.Null(LoadingMenu.Instance);
    }
}
