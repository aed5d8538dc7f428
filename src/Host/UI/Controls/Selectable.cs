using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// The common part of buttons and toggles: the interactable flag, the looks for hover, press and disabled
/// (a tint of the target graphic and a slight shrink while pressed), and what a scripted session needs to find and
/// press the control by the text on it.
/// </summary>
public abstract class Selectable : Behaviour, IScriptControl, IPointerHandler
{
    bool interactable = true;
    Graphic? targetGraphic;
    Color normalColor = Color.White;
    Color highlightedColor = new(240, 240, 240, 255);
    Color pressedColor = new(210, 210, 210, 255);
    Color disabledColor = new(200, 200, 200, 140);
    float pressedScale = 0.94f;
    float transitionTime = 0.08f;

    [NonSerialized]
    bool hovered;

    [NonSerialized]
    bool pressed;

    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>The graphic that shows the control's state; the first graphic on its object when not set.</summary>
    public Graphic? TargetGraphic { get => targetGraphic ?? GetComponent<Graphic>(); set => targetGraphic = value; }

    public Color NormalColor { get => normalColor; set => normalColor = value; }

    public Color HighlightedColor { get => highlightedColor; set => highlightedColor = value; }

    public Color PressedColor { get => pressedColor; set => pressedColor = value; }

    public Color DisabledColor { get => disabledColor; set => disabledColor = value; }

    /// <summary>Scale while pressed (1 for none).</summary>
    public float PressedScale { get => pressedScale; set => pressedScale = value; }

    /// <summary>Seconds the look takes to follow a change of state.</summary>
    public float TransitionTime { get => transitionTime; set => transitionTime = Math.Max(0, value); }

    public bool IsPressed => pressed;

    public bool IsHovered => hovered;

    /// <summary>Interactable itself, active and enabled, and not made inert by a canvas group above it.</summary>
    public bool IsInteractableNow =>
        interactable && IsActiveAndEnabled && UiTree.Locate(SceneObject, UiScreen.Size) is { Interactable: true };

    /// <summary>The text of the first label on or below the control.</summary>
    public string? Caption => GetComponentInChildren<Label>()?.DisplayedText;

    public bool IsVisible => UiTree.IsShown(this, TargetGraphic);

    /// <summary>For scripted sessions: interactable, and a press at the middle of the control would reach it (no
    /// pop-up or panel lies over it).</summary>
    bool IScriptControl.IsInteractable => IsInteractableNow && IsReachable;

    public bool IsReachable
    {
        get
        {
            var target = TargetGraphic?.SceneObject ?? SceneObject;
            return World is { } world && UiTree.Locate(target, UiScreen.Size) is { } frame
                && EventSystem.HandlerAt(world, UiRects.Center(frame.Rect)) == this;
        }
    }

    bool IPointerHandler.AcceptsPointer => IsInteractableNow;

    void IPointerHandler.OnPointerEnter() => hovered = true;

    void IPointerHandler.OnPointerExit() => hovered = false;

    void IPointerHandler.OnPointerDown() => pressed = true;

    void IPointerHandler.OnPointerUp() => pressed = false;

    void IPointerHandler.OnPointerClick() => HandleClick();

    /// <summary>A user's click (the control is interactable).</summary>
    protected abstract void HandleClick();

    protected override void OnEnable() => ApplyLook(immediate: true);

    protected override void OnDisable()
    {
        hovered = false;
        pressed = false;
        ApplyLook(immediate: true);
    }

    protected override void Update() => ApplyLook(immediate: false);

    void ApplyLook(bool immediate)
    {
        var enabled = IsActiveAndEnabled;
        var inert = enabled && !IsInteractableNow;
        var down = pressed && hovered;
        var tint = inert ? disabledColor : down ? pressedColor : hovered ? highlightedColor : normalColor;
        var scale = down ? pressedScale : 1f;
        var step = immediate || transitionTime <= 0 || World is null ? 1f : Math.Clamp(World.Clock.UnscaledDeltaTime / transitionTime, 0f, 1f);
        if (TargetGraphic is { } graphic)
        {
            graphic.StateTint = immediate ? tint : Lerp(graphic.StateTint, tint, step);
        }
        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.VisualScale = enabled ? rect.VisualScale + (scale - rect.VisualScale) * step : 1f;
        }
    }

    static Color Lerp(Color a, Color b, float t) => new(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));

    /// <summary>A step from a towards b that always moves at least one level, so the look reaches its target.</summary>
    static byte Channel(byte a, byte b, float t)
    {
        var value = (int)MathF.Round(a + (b - a) * t);
        if (value == a && a != b)
        {
            value += Math.Sign(b - a);
        }
        return (byte)value;
    }
}
