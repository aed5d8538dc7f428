using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// The root of a UI tree: everything below it is laid out in canvas units and drawn in one piece, after the
/// cameras. Canvases are drawn in ascending <see cref="SortingOrder"/> (camera canvases before overlay ones) and
/// the pointer reaches the top-most first. A canvas below another canvas is part of that one's tree.
/// The scaler is folded in: with <see cref="CanvasScaleMode.ScaleWithScreenSize"/> a design made for
/// <see cref="ReferenceResolution"/> fills the window, following resizes.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 2340);

    CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    Camera? worldCamera;
    int sortingOrder;
    CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    Vector2 referenceResolution = DefaultReferenceResolution;
    float matchWidthOrHeight = 0.5f;
    bool expand;
    float scaleFactor = 1f;

    public CanvasRenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>The camera whose picture a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas belongs to. Such a
    /// canvas is drawn on the screen before the overlay canvases, and only while its camera is on (neither drawn nor
    /// reached by the pointer while it is off). Without a camera it acts as an overlay.</summary>
    public Camera? WorldCamera { get => worldCamera; set => worldCamera = value; }

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    public CanvasScaleMode ScaleMode { get => scaleMode; set => scaleMode = value; }

    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }

    /// <summary>0 matches the window's width to the reference width, 1 its height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }

    /// <summary>Scale so that the whole reference resolution fits the window, whatever its shape: the canvas is then at
    /// least the reference size along both axes (wider in a landscape window, taller in a narrow one), so a design
    /// made for the reference never runs off the window. Overrides <see cref="MatchWidthOrHeight"/>.</summary>
    public bool Expand { get => expand; set => expand = value; }

    /// <summary>Window pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value > 0 ? value : 1f; }

    /// <summary>Window pixels per canvas unit for a window of <paramref name="window"/> pixels.</summary>
    public float ScaleFor(Vector2 window)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0
            || window.X <= 0 || window.Y <= 0)
        {
            return scaleFactor;
        }
        if (expand)
        {
            return MathF.Min(window.X / referenceResolution.X, window.Y / referenceResolution.Y);
        }
        // Blending in log space keeps a window twice as wide and half as tall at scale 1 with an even match.
        var logWidth = MathF.Log2(window.X / referenceResolution.X);
        var logHeight = MathF.Log2(window.Y / referenceResolution.Y);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }

    /// <summary>Window pixels per canvas unit now.</summary>
    public float Scale => ScaleFor(UiScreen.Size);

    /// <summary>The canvas's size in canvas units for the current window.</summary>
    public Vector2 Size => UiScreen.Size / Scale;

    /// <summary>Top-level (not inside another canvas), enabled, and its camera (if it names one) on.</summary>
    public bool IsDrawn =>
        IsActiveAndEnabled && (renderMode == CanvasRenderMode.ScreenSpaceOverlay || !worldCamera.IsAlive() || worldCamera.IsActiveAndEnabled)
        && IsRoot;

    public bool IsRoot => SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(includeInactive: true) is null;

    /// <summary>The canvas whose tree <paramref name="o"/> is part of, or null.</summary>
    public static Canvas? RootOf(SceneObject o)
    {
        Canvas? root = null;
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c)
            {
                root = c;
            }
        }
        return root;
    }

    /// <summary>The first canvas of a world brings the pointer handling and the drawing pass with it.</summary>
    protected override void Awake()
    {
        EventSystem.Ensure(World!);
        UiRenderer.Install();
    }
}
