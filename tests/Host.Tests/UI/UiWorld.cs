using System.Numerics;
using Raylib_cs;
using Tintaria.Engine;
using Tintaria.Host.UI;
using UiImage = Tintaria.Host.UI.Image;

namespace Tintaria.Host.Tests.UI;

/// <summary>
/// A world drawn into the shared hidden window, with helpers to build canvases in window pixels (constant pixel
/// size, so one canvas unit is one pixel), drive the pointer and read the screen back.
/// </summary>
sealed class UiWorld : IDisposable
{
    readonly HostWindow window;

    public UiWorld(WindowFixture fixture)
    {
        window = fixture.Window;
        Screen.SizeOverride = null;
        World = new World(fixedStep: 1.0 / 60);
        World.Render = FrameRenderer.Render;
    }

    public World World { get; }

    public static Vector2 WindowSize => new(WindowFixture.Width, WindowFixture.Height);

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            window.StepFrame(World);
        }
    }

    public Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element at a rectangle in pixels from its parent's top left (one canvas unit is one pixel).</summary>
    public static RectTransform Element(Component parent, string name, Rectangle r) => Element(parent.SceneObject, name, r);

    public static RectTransform Element(SceneObject parent, string name, Rectangle r)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        var rect = o.AddComponent<RectTransform>();
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(r.X, -(r.Y + r.Height)), new Vector2(r.X + r.Width, -r.Y));
        return rect;
    }

    public static UiImage Panel(Component parent, string name, Rectangle r, Color color)
    {
        var image = Element(parent, name, r).SceneObject.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    /// <summary>A button with a counter of its clicks and, when given, a caption label.</summary>
    public static (Button Button, Func<int> Clicks) Button(Component parent, string name, Rectangle r, string? caption = null)
    {
        var image = Panel(parent, name, r, Color.SkyBlue);
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        if (caption is not null)
        {
            var label = Element(image, name + " caption", default).Stretch().SceneObject.AddComponent<Label>();
            label.Text = caption;
        }
        return (button, () => clicks);
    }

    /// <summary>Presses at <paramref name="down"/> and releases at <paramref name="up"/> (the same point by default), one frame each.</summary>
    public void Click(Vector2 down, Vector2? up = null)
    {
        var input = World.Input;
        input.PointerPosition = down;
        input.PointerDown = true;
        input.PointerPressed = true;
        Frames();
        input.PointerPosition = up ?? down;
        input.PointerDown = false;
        input.PointerReleased = true;
        Frames();
    }

    /// <summary>Draws one frame and returns the screen's pixels (RGBA, rows from the top) as drawn.</summary>
    public unsafe (int Width, int Height, byte[] Rgba) Capture()
    {
        (int, int, byte[]) result = default;
        void Read()
        {
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var bytes = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
                result = (image.Width, image.Height, bytes);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        // The back buffer holds the frame until it is presented, which happens after the world's step.
        using (World.FrameEnded.Register(Read))
        {
            Frames();
        }
        return result;
    }

    /// <summary>How many pixels of <paramref name="area"/> are close to <paramref name="color"/>.</summary>
    public static int CountPixels((int Width, int Height, byte[] Rgba) screen, Rectangle area, Color color, int tolerance = 8)
    {
        var count = 0;
        for (var y = (int)area.Y; y < (int)(area.Y + area.Height); y++)
        {
            for (var x = (int)area.X; x < (int)(area.X + area.Width); x++)
            {
                var i = (y * screen.Width + x) * 4;
                if (Math.Abs(screen.Rgba[i] - color.R) <= tolerance && Math.Abs(screen.Rgba[i + 1] - color.G) <= tolerance
                    && Math.Abs(screen.Rgba[i + 2] - color.B) <= tolerance)
                {
                    count++;
                }
            }
        }
        return count;
    }

    public void Dispose()
    {
        World.Dispose();
        Screen.SizeOverride = null;
    }
}
