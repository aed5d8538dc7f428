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
        if (DisplayCheck.Problem() is { } noWindow)
        {
            throw new InvalidOperationException(noWindow);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window opens hidden and one pixel small: the windowing library knows the screen only once a window
        // is open, and a window larger than the screen (99999x99999) ends in an X error before it is ever shown.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1, 1, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context).");
        }
        FitToScreen(options.Width, options.Height);
        if (!options.Hidden)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);
        IsOpen = true;
    }

    public static bool IsOpen { get; private set; }

    public static int Width => IsOpen ? Raylib.GetScreenWidth() : 0;

    public static int Height => IsOpen ? Raylib.GetScreenHeight() : 0;

    /// <summary>Sizes the window as asked, scaled down to fit the screen when it is larger, and centres it.</summary>
    static void FitToScreen(int requestedWidth, int requestedHeight)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (screenWidth, screenHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (width, height) = WindowFit.Fit(requestedWidth, requestedHeight, screenWidth, screenHeight);
        if ((width, height) != (requestedWidth, requestedHeight))
        {
            Log.Warning($"A {requestedWidth}x{requestedHeight} window does not fit the {screenWidth}x{screenHeight} screen: opened at {width}x{height}");
        }
        Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (screenWidth - width) / 2), (int)origin.Y + Math.Max(0, (screenHeight - height) / 2));
        // The drawing surface follows once the window system confirms the new size; the first frame must not
        // be drawn at the old one. A window manager that keeps another size has the last word.
        for (var wait = 0; wait < 500 && (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != (width, height); wait++)
        {
            Thread.Sleep(2);
            Raylib.PollInputEvents();
        }
    }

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
