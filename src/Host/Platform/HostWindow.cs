using Raylib_cs;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// The app's window: opens it, then runs the world one frame per display frame until the user closes the window
/// or the app quits. Rendering happens inside the world's frame (its render hook), between begin and end of
/// drawing, so end-of-frame routines can read the finished picture back.
/// </summary>
public sealed class HostWindow : IScreenCapture, IDisposable
{
    readonly HostOptions options;
    bool focused = true;

    public HostWindow(HostOptions options)
    {
        this.options = options;
        if (!DisplayCheck.HasDisplay)
        {
            throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context).");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);
        IsOpen = true;
    }

    public static bool IsOpen { get; private set; }

    public static int Width => IsOpen ? Raylib.GetScreenWidth() : 0;

    public static int Height => IsOpen ? Raylib.GetScreenHeight() : 0;

    /// <summary>Runs frames until the window is closed or the world asks to quit.</summary>
    public void Run(World world)
    {
        world.ScreenCapture = this;
        using var polling = world.FrameStarting.Register(() => Poll(world));
        while (!world.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                world.Quit();
                break;
            }
            StepFrame(world);
        }
    }

    /// <summary>One frame: input, updates, rendering and presentation.</summary>
    public void StepFrame(World world)
    {
        world.Render ??= FrameRenderer.Render;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        world.Step(options.FixedStep);
        Raylib.EndDrawing();
    }

    void Poll(World world)
    {
        RaylibInput.Poll(world.Input);
        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            world.NotifyFocus(focused);
        }
    }

    public void SaveScreenshot(string path)
    {
        // The back buffer holds the finished frame until it is presented; queued drawing goes out first.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!Raylib.ExportImage(image, path))
            {
                throw new IOException($"Could not write the screenshot {path}.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (IsOpen)
        {
            Raylib.CloseWindow();
            IsOpen = false;
        }
    }
}
