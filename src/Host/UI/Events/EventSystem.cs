using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// Gives the pointer to the UI once per frame, in its update (so handlers run with the other updates, before
/// rendering). The top-most graphic under the pointer that takes raycasts wins: canvases by sorting order, then
/// the graphic drawn last; the first enabled <see cref="IPointerHandler"/> on its object or above gets the press.
/// Press on pointer down, click on release over the same control; moving a press past
/// <see cref="DragThreshold"/> inside a drag handler starts a drag instead. The first canvas of a world makes one
/// (a persistent object named "EventSystem") when the world has none; a second one in the same world stays idle.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static readonly List<EventSystem> Live = [];

    float dragThreshold = 12f;

    [NonSerialized]
    readonly List<UiItem> items = [];

    [NonSerialized]
    IPointerHandler? hovered;

    [NonSerialized]
    IPointerHandler? pressed;

    [NonSerialized]
    IDragHandler? dragTarget;

    [NonSerialized]
    Vector2 pressPosition;

    [NonSerialized]
    bool dragging;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get => dragThreshold; set => dragThreshold = Math.Max(0, value); }

    public IPointerHandler? Hovered => hovered;

    public IPointerHandler? Pressed => pressed;

    public bool IsDragging => dragging;

    /// <summary>The event system that serves <paramref name="world"/>, or null.</summary>
    public static EventSystem? For(World world) => Live.FirstOrDefault(e => e.World == world && e.IsActiveAndEnabled);

    internal static void Ensure(World world)
    {
        if (For(world) is not null || World.Current != world)
        {
            return;
        }
        var host = new SceneObject("EventSystem");
        Objects.DontDestroyOnLoad(host);
        host.AddComponent<EventSystem>();
    }

    /// <summary>The top-most drawn item under <paramref name="point"/> that takes the pointer.</summary>
    public static UiItem? Raycast(World world, Vector2 point)
    {
        var found = new List<UiItem>();
        UiTree.Collect(world, UiScreen.Size, found);
        return UiTree.Raycast(found, point);
    }

    /// <summary>The control a press at <paramref name="point"/> would reach.</summary>
    public static IPointerHandler? HandlerAt(World world, Vector2 point) =>
        Raycast(world, point) is { } hit ? FindUp<IPointerHandler>(hit.Graphic.SceneObject) : null;

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable()
    {
        Live.Remove(this);
        Reset();
    }

    protected override void Update()
    {
        if (For(World!) == this)
        {
            Process(World!.Input);
        }
    }

    /// <summary>Handles one frame of pointer input (the update does this; tests may call it directly).</summary>
    public void Process(InputState input)
    {
        var world = World ?? throw new InvalidOperationException("The event system is not in a running world.");
        Forget();
        UiTree.Collect(world, UiScreen.Size, items);
        var point = input.PointerPosition;
        var hit = UiTree.Raycast(items, point);
        var over = hit is { } h ? FindUp<IPointerHandler>(h.Graphic.SceneObject) : null;
        if (over != hovered)
        {
            hovered?.OnPointerExit();
            hovered = over;
            over?.OnPointerEnter();
        }
        if (input.PointerPressed)
        {
            pressed = over is { AcceptsPointer: true } ? over : null;
            dragTarget = hit is { } down && FindUp<IDragHandler>(down.Graphic.SceneObject) is { AcceptsDrag: true } drag ? drag : null;
            pressPosition = point;
            dragging = false;
            pressed?.OnPointerDown();
        }
        if (dragTarget is not null && (input.PointerDown || input.PointerReleased))
        {
            if (!dragging && Vector2.Distance(point, pressPosition) >= dragThreshold)
            {
                dragging = true;
                pressed?.OnPointerUp();
                pressed = null;
                dragTarget.OnBeginDrag(pressPosition);
            }
            if (dragging)
            {
                dragTarget.OnDrag(point);
            }
        }
        if (input.PointerReleased)
        {
            if (dragging)
            {
                dragTarget?.OnEndDrag(point);
            }
            else if (pressed is not null)
            {
                var target = pressed;
                target.OnPointerUp();
                if (target == over && target.AcceptsPointer)
                {
                    target.OnPointerClick();
                }
            }
            pressed = null;
            dragTarget = null;
            dragging = false;
        }
        if (input.ScrollDelta != 0 && hit is { } wheel)
        {
            FindUp<IScrollHandler>(wheel.Graphic.SceneObject)?.OnScroll(input.ScrollDelta);
        }
    }

    /// <summary>Drops handlers whose objects were destroyed since the last frame.</summary>
    void Forget()
    {
        if (hovered is Component h && !h.IsAlive())
        {
            hovered = null;
        }
        if (pressed is Component p && !p.IsAlive())
        {
            pressed = null;
        }
        if (dragTarget is Component d && !d.IsAlive())
        {
            dragTarget = null;
            dragging = false;
        }
    }

    void Reset()
    {
        hovered = null;
        pressed = null;
        dragTarget = null;
        dragging = false;
    }

    /// <summary>The first active, enabled component of type T on <paramref name="o"/> or above it, up to its canvas.</summary>
    internal static T? FindUp<T>(SceneObject o) where T : class
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T match && c.IsActiveAndEnabled)
                {
                    return match;
                }
            }
            if (t.SceneObject.GetComponent<Canvas>() is { IsRoot: true })
            {
                break;
            }
        }
        return null;
    }
}
