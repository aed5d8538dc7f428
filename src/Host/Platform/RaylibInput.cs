/*
 * Copies raylib's input state into the world's InputState, overwriting last frame's values.
 * HostWindow registers Poll on the world's FrameStarting, so updates in that frame see fresh
 * input. It must run once per frame: a second call would find the character queue empty and blank
 * TypedText.
 */
using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>Reads the mouse and keyboard into the world's input state once per frame.</summary>
static class RaylibInput
{
    /// <summary>
    /// Only these keys reach the world by name; Escape and Backspace are reported through
    /// BackReleased instead.
    /// </summary>
    static readonly (KeyboardKey Key, string Name)[] Named =
    [
        (KeyboardKey.Left, "left"), (KeyboardKey.Right, "right"), (KeyboardKey.Up, "up"), (KeyboardKey.Down, "down"),
        (KeyboardKey.Space, "space"), (KeyboardKey.Enter, "enter"), (KeyboardKey.Tab, "tab"),
        (KeyboardKey.W, "w"), (KeyboardKey.A, "a"), (KeyboardKey.S, "s"), (KeyboardKey.D, "d"),
        (KeyboardKey.Q, "q"), (KeyboardKey.E, "e"), (KeyboardKey.R, "r"), (KeyboardKey.F1, "f1"), (KeyboardKey.F2, "f2"),
    ];

    public static void Poll(InputState input)
    {
        input.PointerPosition = Raylib.GetMousePosition();
        input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        var touches = Raylib.GetTouchPointCount();
        input.Touches = touches == 0 ? [] : Enumerable.Range(0, touches).Select(Raylib.GetTouchPosition).ToArray();
        input.BackReleased = Raylib.IsKeyReleased(KeyboardKey.Escape) || Raylib.IsKeyReleased(KeyboardKey.Backspace)
            || Raylib.IsMouseButtonReleased(MouseButton.Back);
        foreach (var (key, name) in Named)
        {
            // Written for held and idle keys alike, so letting go clears the state; the release is
            // reported separately, in its one frame.
            input.SetKeyDown(name, Raylib.IsKeyDown(key));
            if (Raylib.IsKeyReleased(key))
            {
                input.SetKeyReleased(name);
            }
        }
        var typed = new System.Text.StringBuilder();
        // Each call takes one code point off the queue, and 0 means it is empty. Code points above
        // U+FFFF become two chars, which a plain cast would cut short.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            typed.Append(char.ConvertFromUtf32(c));
        }
        input.TypedText = typed.ToString();
    }

    public static Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
