using System.Numerics;
using Raylib_cs;

namespace Tintaria.Host.UI;

/// <summary>
/// Shows a page picture that can be zoomed and panned, and hands the pointer's path over it to the painter in
/// the page's own pixels. Mouse and pen paint with a press and drag; with <see cref="PanMode"/> a drag moves the
/// page instead. The wheel zooms at the pointer; two fingers pinch to zoom and move the page together.
/// </summary>
public sealed class PaintView : Graphic, IPointerHandler, IScrollHandler
{
    public const float MaxZoom = 8f;

    [NonSerialized]
    Rectangle lastRect;

    [NonSerialized]
    float zoom = 1f;

    [NonSerialized]
    Vector2 centre = new(float.NaN);

    [NonSerialized]
    bool pressed;

    [NonSerialized]
    Vector2 lastPointer;

    [NonSerialized]
    (Vector2 Mid, float Spread)? pinch;

    public Texture? Texture { get; set; }

    /// <summary>A drag moves the page rather than painting.</summary>
    public bool PanMode { get; set; }

    /// <summary>Magnification over the page fitted whole into the view, 1..<see cref="MaxZoom"/>.</summary>
    public float Zoom => zoom;

    /// <summary>A stroke (or a press, for the fill) starts at this page point.</summary>
    public event Action<Vector2>? PaintStarted;

    public event Action<Vector2>? PaintMoved;

    /// <summary>The stroke ended; false when it was called off (a second finger came down to pinch).</summary>
    public event Action<bool>? PaintEnded;

    public bool AcceptsPointer => true;

    /// <summary>Window pixels per page pixel at the current zoom.</summary>
    public float Scale => Texture is { } t && lastRect.Width > 0 ? Math.Min(lastRect.Width / t.Width, lastRect.Height / t.Height) * zoom : 1f;

    public Vector2 ToPage(Vector2 window)
    {
        EnsureCentre();
        var mid = new Vector2(lastRect.X + lastRect.Width / 2, lastRect.Y + lastRect.Height / 2);
        return centre + (window - mid) / Scale;
    }

    public Vector2 ToWindow(Vector2 page)
    {
        EnsureCentre();
        var mid = new Vector2(lastRect.X + lastRect.Width / 2, lastRect.Y + lastRect.Height / 2);
        return mid + (page - centre) * Scale;
    }

    /// <summary>Zooms by <paramref name="factor"/> keeping the page point under <paramref name="window"/> in place.</summary>
    public void ZoomAt(Vector2 window, float factor)
    {
        var before = ToPage(window);
        zoom = Math.Clamp(zoom * factor, 1f, MaxZoom);
        var after = ToPage(window);
        centre += before - after;
        Clamp();
    }

    /// <summary>Zooms about the middle of the view (the zoom buttons).</summary>
    public void ZoomBy(float factor) => ZoomAt(new Vector2(lastRect.X + lastRect.Width / 2, lastRect.Y + lastRect.Height / 2), factor);

    /// <summary>Moves the page by a window-pixel offset.</summary>
    public void PanBy(Vector2 window)
    {
        EnsureCentre();
        centre -= window / Scale;
        Clamp();
    }

    public void ResetView()
    {
        zoom = 1f;
        centre = new Vector2(float.NaN);
    }

    public void OnPointerEnter()
    {
    }

    public void OnPointerExit()
    {
    }

    public void OnPointerDown()
    {
        if (World is not { } world || Texture is null)
        {
            return;
        }
        pressed = true;
        lastPointer = world.Input.PointerPosition;
        if (!PanMode && world.Input.Touches.Count < 2)
        {
            PaintStarted?.Invoke(ToPage(lastPointer));
        }
    }

    public void OnPointerUp()
    {
        if (pressed && !PanMode && pinch is null)
        {
            PaintEnded?.Invoke(true);
        }
        pressed = false;
    }

    public void OnPointerClick()
    {
    }

    public void OnScroll(float delta)
    {
        if (World is { } world)
        {
            ZoomAt(world.Input.PointerPosition, MathF.Pow(1.2f, delta));
        }
    }

    protected override void Update()
    {
        var input = World!.Input;
        if (input.Touches.Count >= 2 && Reaches(input.Touches[0]))
        {
            Pinch(input.Touches[0], input.Touches[1]);
            return;
        }
        pinch = null;
        if (!pressed || !input.PointerDown)
        {
            return;
        }
        var pointer = input.PointerPosition;
        if (pointer == lastPointer)
        {
            return;
        }
        if (PanMode)
        {
            PanBy(pointer - lastPointer);
        }
        else
        {
            PaintMoved?.Invoke(ToPage(pointer));
        }
        lastPointer = pointer;
    }

    void Pinch(Vector2 a, Vector2 b)
    {
        var mid = (a + b) / 2;
        var spread = Math.Max(1f, Vector2.Distance(a, b));
        if (pinch is null && pressed && !PanMode)
        {
            // The first finger's stroke was the start of a pinch, not paint.
            PaintEnded?.Invoke(false);
        }
        if (pinch is { } last)
        {
            ZoomAt(mid, spread / last.Spread);
            PanBy(mid - last.Mid);
        }
        pinch = (mid, spread);
    }

    bool Reaches(Vector2 point) => point.X >= lastRect.X && point.Y >= lastRect.Y && point.X < lastRect.X + lastRect.Width && point.Y < lastRect.Y + lastRect.Height;

    void EnsureCentre()
    {
        if (float.IsNaN(centre.X) && Texture is { } t)
        {
            centre = new Vector2(t.Width / 2f, t.Height / 2f);
        }
    }

    /// <summary>Keeps the page over the view: it cannot be pushed out of sight.</summary>
    void Clamp()
    {
        if (Texture is not { } t || lastRect.Width <= 0)
        {
            return;
        }
        var half = new Vector2(lastRect.Width, lastRect.Height) / (2 * Scale);
        centre.X = half.X * 2 >= t.Width ? t.Width / 2f : Math.Clamp(centre.X, half.X, t.Width - half.X);
        centre.Y = half.Y * 2 >= t.Height ? t.Height / 2f : Math.Clamp(centre.Y, half.Y, t.Height - half.Y);
    }

    protected override void Draw(UiDrawContext context, in UiFrame frame, Color tint, bool shadowPass)
    {
        lastRect = frame.Rect;
        if (shadowPass || Texture is not { Width: > 0 } texture)
        {
            return;
        }
        Clamp();
        var topLeft = ToWindow(Vector2.Zero);
        var bottomRight = ToWindow(new Vector2(texture.Width, texture.Height));
        var x0 = Math.Max(frame.Rect.X, topLeft.X);
        var y0 = Math.Max(frame.Rect.Y, topLeft.Y);
        var x1 = Math.Min(frame.Rect.X + frame.Rect.Width, bottomRight.X);
        var y1 = Math.Min(frame.Rect.Y + frame.Rect.Height, bottomRight.Y);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        var from = ToPage(new Vector2(x0, y0));
        var to = ToPage(new Vector2(x1, y1));
        UiDraw.Texture(texture, new Rectangle(from.X, from.Y, to.X - from.X, to.Y - from.Y), new Rectangle(x0, y0, x1 - x0, y1 - y0), tint);
    }
}
