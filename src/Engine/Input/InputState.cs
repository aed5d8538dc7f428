using System.Numerics;

namespace Tintaria.Engine;

/// <summary>
/// What the user did this frame, as the host (or a script) reports it. Pointer positions are in window pixels
/// with (0,0) at the top left.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer was released this frame.</summary>
    public bool PointerReleased { get; set; }

    public float ScrollDelta { get; set; }

    /// <summary>Fingers on a touch screen now, in window pixels (the first also drives the pointer).</summary>
    public IReadOnlyList<Vector2> Touches { get; set; } = [];

    /// <summary>The device back key (Escape, Backspace, the mouse's back button) was released this frame.</summary>
    public bool BackReleased { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; set; } = "";

    readonly HashSet<string> keysReleased = [];
    readonly List<Action<InputState>> injected = [];

    /// <summary>Applies a change at the start of the next frame, after the host has read the devices (scripts use this).</summary>
    public void Inject(Action<InputState> change) => injected.Add(change);

    internal void ApplyInjected()
    {
        foreach (var change in injected)
        {
            change(this);
        }
        injected.Clear();
    }

    readonly HashSet<string> keysDown = [];

    public void SetKeyReleased(string key) => keysReleased.Add(key);

    public void SetKeyDown(string key, bool down)
    {
        if (down)
        {
            keysDown.Add(key);
        }
        else
        {
            keysDown.Remove(key);
        }
    }

    public bool IsKeyReleased(string key) => keysReleased.Contains(key);

    public bool IsKeyDown(string key) => keysDown.Contains(key);

    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0;
        BackReleased = false;
        TypedText = "";
        keysReleased.Clear();
    }
}
