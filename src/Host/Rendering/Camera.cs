using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// Draws the layers in its culling mask, as seen from its object, into its target texture or onto the screen.
///
/// Axes: the world is right-handed with +Y up (System.Numerics). A camera looks down its object's local -Z, with
/// local +Y up and local +X to the right of the picture, the usual convention of right-handed engines and the
/// one the tracker's camera poses use. Its <see cref="Transform.Forward"/> (+Z) therefore points back out of the
/// picture, towards the viewer; <see cref="ViewDirection"/> is the way it looks. An unrotated camera at
/// (0, 0, 10) sees the origin, with +X to the right and +Y up.
/// </summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> Live = [];

    float fieldOfView = 60f;
    bool orthographic;
    float orthographicSize = 5f;
    float nearClipPlane = 0.3f;
    float farClipPlane = 1000f;
    float depth;
    CameraClearMode clearMode = CameraClearMode.Color;
    Vector4 backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    int cullingMask = Layers.Everything;
    RenderTexture? targetTexture;
    float aspectOverride;

    /// <summary>
    /// Raised just before each camera draws, once per camera per frame, in drawing order. It serves every world
    /// of the process: register with an owner so that the action ends with the component or scene it serves.
    /// </summary>
    public static Notification<Camera> BeforeRender { get; } = new("Before-render");

    /// <summary>
    /// Raised just after each camera has drawn in the frame's camera pass, before any later camera or the
    /// overlays: its picture is then in its target texture or on the screen. Same rules as <see cref="BeforeRender"/>.
    /// </summary>
    public static Notification<Camera> AfterRender { get; } = new("After-render");

    /// <summary>The first enabled camera tagged "MainCamera" in the running world, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            foreach (var c in Live)
            {
                if (c.World == world && c.SceneObject.CompareTag(Tags.MainCamera))
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>The enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Live;

    internal static List<Camera> LiveCameras => Live;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    public bool Orthographic { get => orthographic; set => orthographic = value; }

    /// <summary>Half the view's height in world units (orthographic cameras).</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }

    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    /// <summary>Cameras draw in increasing depth; equal depths keep the order in which they were enabled.</summary>
    public float Depth { get => depth; set => depth = value; }

    public CameraClearMode ClearMode { get => clearMode; set => clearMode = value; }

    /// <summary>Straight RGBA, 0 to 1.</summary>
    public Vector4 BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    /// <summary>One bit per layer: the camera draws objects whose layer's bit is set.</summary>
    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    /// <summary>Where the camera draws; none means the screen.</summary>
    public RenderTexture? TargetTexture { get => targetTexture.IsAlive() ? targetTexture : null; set => targetTexture = value; }

    /// <summary>Width of the camera's output in pixels: its target texture's, else the screen's.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;

    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>Width over height of the output, unless set; setting 0 or less goes back to the output's.</summary>
    public float Aspect
    {
        get => aspectOverride > 0 ? aspectOverride : PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;
        set => aspectOverride = value;
    }

    public bool DrawsLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>The direction the camera looks in, in world space (its local -Z).</summary>
    public Vector3 ViewDirection => -Transform.Forward;

    /// <summary>Camera placement without scale: the camera's local space to world space.</summary>
    public Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    public Matrix4x4 WorldToCamera => Matrix4x4.Invert(CameraToWorld, out var view) ? view : Matrix4x4.Identity;

    public Matrix4x4 ProjectionMatrix => orthographic
        ? Projection.Orthographic(orthographicSize, Aspect, nearClipPlane, farClipPlane)
        : Projection.Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// Viewport coordinates of a world point: (0, 0) at the bottom left of the view to (1, 1) at the top right;
    /// z is the distance in front of the camera along its view direction.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCamera);
        var clip = Vector4.Transform(new Vector4(local, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -local.Z);
    }

    /// <summary>The world point at viewport (x, y) and at distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfWidth, halfHeight) = HalfExtentsAt(viewport.Z);
        var local = new Vector3((viewport.X * 2 - 1) * halfWidth, (viewport.Y * 2 - 1) * halfHeight, -viewport.Z);
        return Vector3.Transform(local, CameraToWorld);
    }

    /// <summary>The ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var start = ViewportToWorldPoint(new Vector3(viewport, nearClipPlane));
        var further = ViewportToWorldPoint(new Vector3(viewport, nearClipPlane + 1));
        return new Ray(start, further - start);
    }

    /// <summary>
    /// The ray through a pixel of the camera's output, in pixels with (0, 0) at the top left, the convention of
    /// the pointer position.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / Math.Max(1, PixelWidth), 1 - screen.Y / Math.Max(1, PixelHeight)));

    /// <summary>Pixels of the output, (0, 0) at the top left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, (1 - v.Y) * PixelHeight, v.Z);
    }

    (float Width, float Height) HalfExtentsAt(float distance)
    {
        var halfHeight = orthographic ? orthographicSize : MathF.Tan(fieldOfView * MathF.PI / 360f) * distance;
        return (halfHeight * Aspect, halfHeight);
    }

    internal static void RaiseBeforeRender(Camera camera) => BeforeRender.Raise(camera);

    internal static void RaiseAfterRender(Camera camera) => AfterRender.Raise(camera);

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
