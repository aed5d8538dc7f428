using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>
/// Shrinks a model standing on its drawing (this object is its holder, the foot on the drawing's centre) until the
/// whole of it lies inside the AR camera's picture, over the first frames it is shown. The app cannot move the
/// camera: a page held close, or a wide picture of a tall page, leaves the drawing's top near the picture's edge and
/// the model, which rises from the drawing, past it. The model is measured as drawn (its animation may stand it
/// elsewhere in the holder than where it was placed); it is never grown, and once settled it stays the page's size
/// however the camera moves, as a thing on the page would.
/// </summary>
public sealed class ModelInView : Behaviour
{
    /// <summary>The share of the view's width and height kept clear along each edge.</summary>
    public const float Margin = 0.02f;

    /// <summary>The share of the view's height kept clear along the top: the row of the back button, the drawing's
    /// name and the snapshot button (260 of the design's 2340 units, which fit the screen's height).</summary>
    public const float TopClear = 0.12f;

    /// <summary>What a model that must shrink keeps of the size that just fits, so that its animation's next moves
    /// need no further steps.</summary>
    public const float Headroom = 0.95f;

    /// <summary>Frames after the model appears over which it is fitted: its animation's first pose and the page's.</summary>
    public const int SettleFrames = 30;

    Transform? model;
    Camera? view;
    int framesLeft;

    /// <summary>Fits <paramref name="model"/> (just placed on the drawing) to <paramref name="camera"/>'s view from now on.</summary>
    public void Watch(Transform model, Camera camera)
    {
        this.model = model;
        view = camera;
        framesLeft = SettleFrames;
    }

    // After the animations have posed the model for this frame.
    protected override void LateUpdate()
    {
        if (framesLeft <= 0 || model is null || !model.SceneObject.IsAlive() || !model.SceneObject.ActiveInHierarchy || !view.IsAlive())
        {
            return;
        }
        framesLeft--;
        var share = Share(Transform, view!, DrawnCorners(model, Transform));
        if (share < 1)
        {
            Transform.LocalScale *= share * Headroom;
        }
    }

    /// <summary>
    /// How much of its size the holder may keep so that every point (in the holder's space) projects inside the view:
    /// 1 when they already do, or when the holder's origin itself is out of view (nothing then brings them in).
    /// Shrinking about the origin moves each point's picture straight towards the origin's, so halving finds it.
    /// </summary>
    public static float Share(Transform holder, Camera view, IReadOnlyList<Vector3> points)
    {
        var scale = holder.LocalScale;
        bool Fits(float share)
        {
            holder.LocalScale = scale * share;
            return points.All(p => Inside(view, holder.TransformPoint(p)));
        }
        try
        {
            if (points.Count == 0 || !Inside(view, holder.Position) || Fits(1))
            {
                return 1;
            }
            var (low, high) = (0f, 1f);
            for (var i = 0; i < 16; i++)
            {
                var mid = (low + high) / 2;
                (low, high) = Fits(mid) ? (mid, high) : (low, mid);
            }
            return MathF.Max(low, 1e-3f);
        }
        finally
        {
            holder.LocalScale = scale;
        }
    }

    /// <summary>Whether a world point projects in front of the camera and inside its picture, clear of the margins.</summary>
    public static bool Inside(Camera view, Vector3 world)
    {
        var p = view.WorldToViewportPoint(world);
        return p.Z > view.NearClipPlane && p.X >= Margin && p.X <= 1 - Margin && p.Y >= Margin && p.Y <= 1 - TopClear;
    }

    // The corners of every shown renderer's box as drawn this frame, in the holder's space.
    static List<Vector3> DrawnCorners(Transform model, Transform holder) =>
        ModelOnPage.CornersIn(holder, model.SceneObject.GetComponentsInChildren<Renderer>().Where(r => r.IsActiveAndEnabled));
}
