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
/// the image's shape changes, and the AR camera's field of view is set to match. As on a phone, the texture holds
/// the picture the way the camera lays it for the screen's orientation (<see cref="ImageFlips"/>), and the plane's
/// texture coordinates read it back upright.
/// </summary>
public sealed class VideoBackground : Component
{
    public const string ObjectName = "BackgroundPlane";
    public const string ShaderName = "Tracker/CameraImage";

    /// <summary>Where the plane stands, as a share of the AR camera's far clipping distance.</summary>
    const float DepthShare = 0.9f;

    readonly RgbaPixels pixels = new();
    Texture? texture;
    Mesh? quad;
    Vector2[] quadUvs = [];
    ImageFlips? laidOut;
    (CameraIntrinsics?, float, float) fitted;

    /// <summary>The shared material drawn on the plane; its main texture is the camera image.</summary>
    public Material? Material { get; private set; }

    /// <summary>The camera image shown, or null before the camera's size is known.</summary>
    public Texture? Texture => texture;

    /// <summary>Index of the camera frame on the plane; -1 before the first.</summary>
    public long FrameIndex { get; private set; } = -1;

    /// <summary>Where the page really was in that frame, for frames of the virtual camera.</summary>
    public FrameTruth? FrameTruth { get; private set; }

    /// <summary>How the texture holds the picture: the flips of the screen orientation when the last image came.</summary>
    public ImageFlips Flips { get; private set; }

    /// <summary>The RGBA bytes of the texture's picture (rows top to bottom, laid out by <see cref="Flips"/>).</summary>
    public ReadOnlySpan<byte> Pixels => pixels.Bytes;

    /// <summary>The layout in use.</summary>
    public BackgroundLayout Layout { get; private set; }

    /// <summary>Makes the plane below <paramref name="arCamera"/>.</summary>
    internal static VideoBackground Create(Transform arCamera)
    {
        var plane = new SceneObject(ObjectName);
        plane.Transform.SetParent(arCamera, keepWorldPlacement: false);
        // The plane's mesh and material are its own: they go with it.
        var quad = plane.OwnAsset(MeshShapes.Quad("Background Quad"));
        plane.AddComponent<MeshFilter>().SharedMesh = quad;
        var renderer = plane.AddComponent<MeshRenderer>();
        var background = plane.AddComponent<VideoBackground>();
        background.quad = quad;
        background.quadUvs = quad.UV.ToArray();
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
        LayOut();
        if (Flips.Rotate90)
        {
            (width, height) = (height, width);
        }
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
        LayOut();
        pixels.Convert(frame.Image, Flips);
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

    // Follows the screen's orientation; the plane's coordinates are the flipped image coordinates of its corners.
    void LayOut()
    {
        var flips = ImageFlips.For(Screen.Orientation) ?? Flips;
        if (laidOut == flips)
        {
            return;
        }
        laidOut = flips;
        Flips = flips;
        if (quad is null && GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
        {
            quad = mesh;
            quadUvs = mesh.UV.ToArray();
        }
        if (quad is null)
        {
            return;
        }
        var uvs = quad.UV;
        for (var i = 0; i < uvs.Length && i < quadUvs.Length; i++)
        {
            uvs[i] = flips.Apply(quadUvs[i].X, quadUvs[i].Y);
        }
        quad.MarkDirty(MeshChannels.UV);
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
