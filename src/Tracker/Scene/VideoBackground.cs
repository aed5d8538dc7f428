using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Sources;

namespace Tintaria.Tracker;

/// <summary>
/// The live camera picture behind the AR scene: the "BackgroundPlane" object below the AR camera, a quad with a
/// shared "Tracker/CameraImage" material whose main texture receives each camera image shown. The plane is
/// kept larger than the view and centred on it (<see cref="BackgroundLayout"/>), refitted when the view's or
/// the image's shape changes, and the AR camera's field of view is set to match.
/// </summary>
public sealed class VideoBackground : Component
{
    public const string ObjectName = "BackgroundPlane";
    public const string ShaderName = "Tracker/CameraImage";

    /// <summary>Where the plane stands, as a share of the AR camera's far clipping distance.</summary>
    const float DepthShare = 0.9f;

    readonly RgbaPixels pixels = new();
    Texture? texture;
    (CameraIntrinsics?, float, float) fitted;

    /// <summary>The shared material drawn on the plane; its main texture is the camera image.</summary>
    public Material? Material { get; private set; }

    /// <summary>The camera image shown, or null before the camera's size is known.</summary>
    public Texture? Texture => texture;

    /// <summary>Index of the camera frame on the plane; -1 before the first.</summary>
    public long FrameIndex { get; private set; } = -1;

    /// <summary>Where the page really was in that frame, for frames of the virtual camera.</summary>
    public FrameTruth? FrameTruth { get; private set; }

    /// <summary>The layout in use.</summary>
    public BackgroundLayout Layout { get; private set; }

    /// <summary>Makes the plane below <paramref name="arCamera"/>.</summary>
    internal static VideoBackground Create(Transform arCamera)
    {
        var plane = new SceneObject(ObjectName);
        plane.Transform.SetParent(arCamera, keepWorldPlacement: false);
        // The plane's mesh and material are its own: they go with it.
        plane.AddComponent<MeshFilter>().SharedMesh = plane.OwnAsset(MeshShapes.Quad("Background Quad"));
        var renderer = plane.AddComponent<MeshRenderer>();
        var background = plane.AddComponent<VideoBackground>();
        if (Shader.Find(ShaderName) is { } shader)
        {
            background.Material = plane.OwnAsset(new Material(shader, "Camera Image"));
            renderer.SharedMaterial = background.Material;
        }
        else
        {
            Log.Error($"The camera image shader {ShaderName} is missing: the live view stays black.");
        }
        return background;
    }

    /// <summary>Gives the material a black texture of the camera's size, so the plane has an image from the start.</summary>
    internal void Prepare(int width, int height)
    {
        if (texture is null || texture.Width != width || texture.Height != height)
        {
            var black = new byte[width * height * 4];
            for (var i = 3; i < black.Length; i += 4)
            {
                black[i] = 255;
            }
            ReplaceTexture(new Texture(width, height, black, "Camera Image"));
        }
    }

    /// <summary>Puts <paramref name="frame"/>'s pixels on the plane.</summary>
    internal void Show(CameraFrame frame)
    {
        pixels.Convert(frame.Image);
        if (texture is null || texture.Width != pixels.Width || texture.Height != pixels.Height)
        {
            ReplaceTexture(new Texture(pixels.Width, pixels.Height, pixels.Bytes, "Camera Image"));
        }
        else
        {
            texture.SetPixels(pixels.Bytes);
        }
        FrameIndex = frame.Index;
        FrameTruth = frame.Truth;
    }

    /// <summary>Sizes the plane for <paramref name="k"/> in <paramref name="camera"/>'s view and sets its field of view.</summary>
    public void Fit(Camera camera, CameraIntrinsics k)
    {
        var key = (k, camera.Aspect, camera.FarClipPlane);
        if (fitted == key)
        {
            return;
        }
        fitted = key;
        Layout = BackgroundLayout.For(k, camera.Aspect, camera.FarClipPlane * DepthShare);
        camera.FieldOfView = Layout.FieldOfView;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalPosition = new Vector3(Layout.PlaneOffset, -Layout.Distance);
        Transform.LocalScale = new Vector3(Layout.PlaneSize, 1);
    }

    void ReplaceTexture(Texture next)
    {
        var old = texture;
        texture = next;
        Material?.SetTexture(Material.MainTextureName, next);
        if (old is not null)
        {
            World?.DestroyImmediate(old);
        }
    }

    protected override void OnDestroy()
    {
        if (texture is not null)
        {
            World?.DestroyImmediate(texture);
        }
        pixels.Dispose();
    }
}
