using System.Numerics;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker;

namespace Lumo.Capture;

/// <summary>
/// The capture's objects in an AR scene: "RegionAnchor" (kept on the page's drawing by <see cref="RegionPlacement"/>),
/// below it the region object "RegionCapture" on the "Capture" layer (a finely divided plane with the region capture,
/// the screen-orientation flips and the light correction), and below that the orthographic render-texture camera
/// looking straight down on it.
/// </summary>
public sealed class CaptureRig
{
    public const string LayerName = "Capture";

    /// <summary>
    /// Cells along each side of the region mesh. Texture coordinates are interpolated linearly between vertices while
    /// the page is seen in perspective; this many keeps the capture within a fraction of a pixel of the exact
    /// rectification at 512 pixels for pages tilted up to 50 degrees (measured by the capture benchmark).
    /// </summary>
    public const int MeshDivisions = 16;

    CaptureRig(RegionPlacement placement, RegionCapture capture, RenderTextureCamera renderCamera, PaperWhiteBalance balance)
    {
        Placement = placement;
        Capture = capture;
        RenderCamera = renderCamera;
        Balance = balance;
    }

    public RegionPlacement Placement { get; }

    public RegionCapture Capture { get; }

    public RenderTextureCamera RenderCamera { get; }

    public PaperWhiteBalance Balance { get; }

    public SceneObject Region => Capture.SceneObject;

    /// <summary>Builds the objects; <paramref name="scale"/> is the region object's local scale (its proportions).</summary>
    public static CaptureRig Build(Vector3 scale, int textureResolution = 512)
    {
        var layer = Layers.NameToLayer(LayerName);
        var anchor = new SceneObject("RegionAnchor");
        var placement = anchor.AddComponent<RegionPlacement>();

        var region = new SceneObject("RegionCapture") { Layer = layer };
        region.Transform.SetParent(anchor.Transform, keepWorldPlacement: false);
        region.Transform.LocalScale = scale;
        region.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Plane(RegionPlacement.MeshSize, MeshDivisions, "Region Mesh");
        var renderer = region.AddComponent<MeshRenderer>();
        if (Shader.Find(VideoBackground.ShaderName) is { } shader)
        {
            renderer.SharedMaterial = new Material(shader, "Region Capture");
        }
        var capture = region.AddComponent<RegionCapture>();
        capture.HideFromARCamera = true;
        capture.Check_OutOfBounds = true;
        region.AddComponent<DeviceOrientation>();
        var balance = region.AddComponent<PaperWhiteBalance>();
        balance.Capture = capture;
        balance.Placement = placement;
        placement.Region = region.Transform;

        var cameraObject = new SceneObject("RenderTextureCamera");
        cameraObject.Transform.SetParent(region.Transform, keepWorldPlacement: false);
        cameraObject.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Looking down the region's -y with the picture's top towards the page's printed top (-z).
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.NearClipPlane = 0.001f;
        camera.FarClipPlane = 10f;
        camera.BackgroundColor = new Vector4(1, 1, 1, 1);
        // After the AR camera, whose before-render step has just fitted the coordinates to this frame's picture.
        camera.Depth = 10;
        var renderCamera = cameraObject.AddComponent<RenderTextureCamera>();
        renderCamera.TextureResolution = textureResolution;
        cameraObject.AddComponent<SetAutoOrthographicSize>();
        return new CaptureRig(placement, capture, renderCamera, balance);
    }

    /// <summary>
    /// The capture for <paramref name="page"/>'s drawing, in the drawing's proportions (the Christmas book's region
    /// is 2.4 by 1.7, as the model viewer sets it), so that the capture texture is made in them from the start.
    /// </summary>
    public static CaptureRig ForPage(TrackableBehaviour page, ARSession session, string? bookName)
    {
        var rig = Build(string.Equals(bookName, "Christmas", StringComparison.OrdinalIgnoreCase)
            ? new Vector3(2.4f, 1, 1.7f)
            : RegionPlacement.ScaleFor(page.Region.AspectOn(page.Page)));
        rig.FollowPage(page, session.Background);
        return rig;
    }

    /// <summary>Lays the region on <paramref name="page"/>'s drawing and takes its camera picture for the light correction.</summary>
    public void FollowPage(TrackableBehaviour page, VideoBackground? background)
    {
        Placement.Page = page;
        Balance.Background = background;
        Placement.Place();
    }
}
