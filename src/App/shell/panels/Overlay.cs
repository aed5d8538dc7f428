using Tintaria.Engine;

namespace Lumo.Shell;

/// <summary>
/// An app-wide pop-up over the menus (no connection, share, an address to open). The back key closes the one on top,
/// and no menu underneath acts on that same press.
/// </summary>
public sealed class Overlay : Behaviour
{
    static readonly List<Overlay> open = [];

    /// <summary>What closing does; the pop-up's own close control does the same.</summary>
    [NonSerialized]
    public Action? close;

    /// <summary>Whether an app-wide pop-up is showing.</summary>
    public static bool AnyOpen => open.Exists(o => o.IsAlive() && o.IsActiveAndEnabled);

    /// <summary>The back key as the menus see it: released this frame and not taken by a pop-up above them.</summary>
    public static bool BackForMenus(World world) => world.Input.BackReleased && !AnyOpen;

    protected override void OnEnable()
    {
        open.Remove(this);
        open.Add(this);
    }

    protected override void OnDisable() => open.Remove(this);

    protected override void OnDestroy() => open.Remove(this);

    protected override void Update()
    {
        var input = World!.Input;
        if (input.BackReleased && open.Count > 0 && open[^1] == this)
        {
            // Taken: a menu that updates after this one in the frame must not see the press too.
            input.BackReleased = false;
            close?.Invoke();
        }
    }
}
