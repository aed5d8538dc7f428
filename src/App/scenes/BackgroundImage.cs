using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Scenes;

/// <summary>
/// The full-screen picture behind the model (the drawing's picture or its video): a quad on its own layer in front of
/// the background camera, which draws before the AR camera, so the models are drawn over it. It covers the whole
/// view, cropping the picture rather than stretching it.
/// </summary>
public sealed class BackgroundImage : Behaviour
{
    public const string LayerName = "Backdrop";
    const int LayerIndex = 11;

    public Camera? view;
    public MeshRenderer? quad;

    Texture? texture;

    /// <summary>The layer the background camera alone draws.</summary>
    public static int Layer
    {
        get
        {
            if (Layers.NameToLayer(LayerName) < 0)
            {
                Layers.Define(LayerIndex, LayerName);
            }
            return Layers.NameToLayer(LayerName);
        }
    }

    /// <summary>What the picture shows; none shows nothing.</summary>
    public Texture? Texture
    {
        get => texture;
        set
        {
            texture = value;
            if (quad?.SharedMaterial is { } material)
            {
                material.MainTexture = value;
            }
            if (quad is not null)
            {
                quad.Enabled = value is not null;
            }
        }
    }

    /// <summary>
    /// Shows <paramref name="texture"/> behind the models; none, or <paramref name="live"/>, is the live view. Without
    /// a live texture of its own the live view is the AR camera's picture: its <paramref name="livePlane"/> is shown
    /// over this then-empty picture, and hidden while a picture shows.
    /// </summary>
    public void Show(Texture? texture, Texture? live, SceneObject? livePlane)
    {
        var isLive = texture is null || texture == live;
        Texture = isLive ? live : texture;
        if (live is null)
        {
            livePlane?.SetActive(isLive);
        }
    }

    protected override void LateUpdate()
    {
        if (view is null || quad is null || texture is null || texture.Height == 0)
        {
            return;
        }
        var height = 2 * view.OrthographicSize;
        var screen = view.Aspect;
        var picture = (float)texture.Width / texture.Height;
        var size = picture > screen ? new Vector2(height * picture, height) : new Vector2(height * screen, height * screen / picture);
        quad.Transform.LocalScale = new Vector3(size, 1);
    }

    /// <summary>Makes the background camera (drawing first, only this layer) with its picture.</summary>
    public static BackgroundImage Create(string name)
    {
        var o = new SceneObject(name);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1;
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 10;
        camera.Depth = -10;
        camera.CullingMask = 1 << Layer;
        camera.BackgroundColor = new Vector4(0, 0, 0, 1);
        var image = o.AddComponent<BackgroundImage>();
        image.view = camera;
        var plane = new SceneObject("Picture") { Layer = Layer };
        plane.Transform.SetParent(o.Transform, keepWorldPlacement: false);
        plane.Transform.LocalPosition = new Vector3(0, 0, -5);
        plane.AddComponent<MeshFilter>().SharedMesh = o.OwnAsset(MeshShapes.Quad("Background Quad"));
        var renderer = plane.AddComponent<MeshRenderer>();
        if (Shader.Find(Tintaria.Tracker.VideoBackground.ShaderName) is { } shader)
        {
            renderer.SharedMaterial = o.OwnAsset(new Material(shader, "Background Picture"));
        }
        renderer.Enabled = false;
        image.quad = renderer;
        return image;
    }
}
