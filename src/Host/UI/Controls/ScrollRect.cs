using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport that clips it: by dragging (a drag cancels the press of the
/// button it started on), with the mouse wheel, and gliding on after a flick. The content never leaves a gap at
/// the viewport's edges: a content shorter than its viewport stays at the top (or left).
/// </summary>
public sealed class ScrollRect : Behaviour, IDragHandler, IScrollHandler
{
    RectTransform? content;
    RectTransform? viewport;
    bool horizontal;
    bool vertical = true;
    float scrollSensitivity = 120f;
    bool inertia = true;
    float decelerationRate = 0.135f;

    [NonSerialized]
    bool dragging;

    [NonSerialized]
    Vector2 dragStartPointer;

    [NonSerialized]
    Vector2 dragStartPosition;

    [NonSerialized]
    Vector2 velocity;

    [NonSerialized]
    Vector2 lastPosition;

    public RectTransform? Content { get => content; set => content = value; }

    /// <summary>The clipping rectangle; this object's own when not set. It gets a <see cref="RectMask"/> when it has none.</summary>
    public RectTransform? Viewport
    {
        get => viewport ?? GetComponent<RectTransform>();
        set
        {
            viewport = value;
            EnsureMask();
        }
    }

    public bool Horizontal { get => horizontal; set => horizontal = value; }

    public bool Vertical { get => vertical; set => vertical = value; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = Math.Clamp(value, 0f, 1f); }

    /// <summary>Canvas units per second of the glide after a flick.</summary>
    public Vector2 Velocity => velocity;

    public bool IsDragging => dragging;

    /// <summary>0 shows the top of the content, 1 its bottom (0 when it all fits).</summary>
    public float VerticalScrolled
    {
        get
        {
            var (range, offset) = Range();
            return range.Y > 0 ? Math.Clamp(offset.Y / range.Y, 0f, 1f) : 0f;
        }
    }

    bool IDragHandler.AcceptsDrag => IsActiveAndEnabled && content is not null && (horizontal || vertical);

    protected override void Awake() => EnsureMask();

    void IDragHandler.OnBeginDrag(Vector2 pointer)
    {
        if (content is null)
        {
            return;
        }
        dragging = true;
        velocity = Vector2.Zero;
        dragStartPointer = pointer;
        dragStartPosition = content.AnchoredPosition;
        lastPosition = dragStartPosition;
    }

    void IDragHandler.OnDrag(Vector2 pointer)
    {
        if (content is null || !dragging)
        {
            return;
        }
        var unit = ParentUnit();
        var moved = new Vector2((pointer.X - dragStartPointer.X) / unit.X, -(pointer.Y - dragStartPointer.Y) / unit.Y);
        MoveTo(dragStartPosition + moved * Axes);
        var delta = World?.Clock.UnscaledDeltaTime ?? 0;
        if (delta > 0)
        {
            velocity = (content.AnchoredPosition - lastPosition) / delta;
        }
        lastPosition = content.AnchoredPosition;
    }

    void IDragHandler.OnEndDrag(Vector2 pointer)
    {
        dragging = false;
        if (!inertia)
        {
            velocity = Vector2.Zero;
        }
    }

    void IScrollHandler.OnScroll(float delta)
    {
        if (content is null || !IsActiveAndEnabled)
        {
            return;
        }
        velocity = Vector2.Zero;
        // Wheel away from the user shows what lies above (or to the left).
        var step = delta * scrollSensitivity;
        MoveTo(content.AnchoredPosition + new Vector2(vertical ? 0 : step, vertical ? -step : 0) * Axes);
    }

    /// <summary>Scrolls so that <paramref name="scrolled"/> of the hidden part lies above the viewport (0 top, 1 bottom).</summary>
    public void ScrollVerticallyTo(float scrolled)
    {
        if (content is null)
        {
            return;
        }
        var (range, offset) = Range();
        var pixels = Math.Clamp(scrolled, 0f, 1f) * range.Y - offset.Y;
        MoveTo(content.AnchoredPosition + new Vector2(0, pixels / ParentUnit().Y));
    }

    protected override void LateUpdate()
    {
        if (content is null)
        {
            return;
        }
        if (!dragging && velocity != Vector2.Zero)
        {
            var dt = World!.Clock.UnscaledDeltaTime;
            velocity *= MathF.Pow(decelerationRate, dt);
            if (velocity.Length() < 1f)
            {
                velocity = Vector2.Zero;
            }
            MoveTo(content.AnchoredPosition + velocity * dt * Axes);
        }
        else
        {
            // The content may have grown or shrunk.
            MoveTo(content.AnchoredPosition);
        }
    }

    Vector2 Axes => new(horizontal ? 1 : 0, vertical ? 1 : 0);

    /// <summary>Places the content, kept so that it covers the viewport (or sits at its top left when smaller).</summary>
    void MoveTo(Vector2 position)
    {
        if (content is null)
        {
            return;
        }
        content.AnchoredPosition = position;
        var (range, offset) = Range();
        var unit = ParentUnit();
        var clamped = Vector2.Clamp(offset, Vector2.Zero, range);
        if (clamped != offset)
        {
            // Offsets grow rightwards and downwards in pixels; the content moves the other way in canvas units (y up).
            var fix = clamped - offset;
            content.AnchoredPosition += new Vector2(-fix.X / unit.X, fix.Y / unit.Y);
            if (fix.X != 0)
            {
                velocity.X = 0;
            }
            if (fix.Y != 0)
            {
                velocity.Y = 0;
            }
        }
    }

    /// <summary>In window pixels: how far the content can move (its size beyond the viewport's) and how far it has
    /// moved (the viewport's left and top edges measured from the content's).</summary>
    (Vector2 Range, Vector2 Offset) Range()
    {
        var view = Viewport;
        if (content is null || view is null)
        {
            return (Vector2.Zero, Vector2.Zero);
        }
        var window = UiScreen.Size;
        var c = content.GetWindowRect(window);
        var v = view.GetWindowRect(window);
        var range = Vector2.Max(Vector2.Zero, new Vector2(c.Width - v.Width, c.Height - v.Height));
        return (range, new Vector2(v.X - c.X, v.Y - c.Y));
    }

    Vector2 ParentUnit()
    {
        var parent = content?.Transform.Parent?.SceneObject;
        var unit = parent is null ? null : UiTree.Locate(parent, UiScreen.Size)?.Unit;
        return unit is { X: > 0, Y: > 0 } u ? u : Vector2.One;
    }

    void EnsureMask()
    {
        if (World is not null && Viewport is { } view && view.GetComponent<RectMask>() is null)
        {
            view.SceneObject.AddComponent<RectMask>();
        }
    }
}
