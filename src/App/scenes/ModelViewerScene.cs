using Lumo.Capture;
using Lumo.Catalogue;
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Scenes;

/// <summary>
/// Creates the objects of the model viewer scene: the AR camera, the background image camera with its full-screen
/// picture, the demo page marker, the controller with its dataset loader and focus control, the capture guard,
/// the recorder and the controls.
/// </summary>
public static class ModelViewerScene
{
    public static void Build(World world)
    {
        _ = world;
        var session = ScanPreview.CreateSession();
        var background = BackgroundImage.Create("Background Camera");
        background.view!.Enabled = false;
        if (session?.ARCamera is { } arCamera)
        {
            arCamera.CullingMask &= ~(1 << BackgroundImage.Layer);
        }

        var controller = new SceneObject("AnimatedObject");
        controller.SetActive(false);
        controller.AddComponent<DynamicDataSetLoader>();
        controller.AddComponent<CameraFocusController>();
        controller.AddComponent<CaptureGuard>();
        var viewer = controller.AddComponent<AnimatedObject>();
        viewer.backgroundImageCamera = background.view;
        viewer.backgroundImage = background;
        viewer.liveBackgroundPlane = session?.Background.SceneObject;
        // The capture's region lies on the drawing once the page is known; until then it waits where it is.
        var rig = CaptureRig.Build(Vector3.One);
        viewer.captureRig = rig;
        viewer.regionCaptureObject = rig.Region.Transform;
        viewer.regionCaptureRenderCamera = rig.RenderCamera.GetComponent<Camera>();
        SnapshotControl.Build(rig.RenderCamera);
        // The live view is the AR camera's; the background's is the background camera with the AR camera over it.
        var recording = session?.ARCamera is { } arView ? RecordControls.Build(arView, background.view) : null;
        // While recording, the red dot and stop stand above the bottom row, clear of the snapshot button top right
        // (a model is on screen then, so the scan prompt there is hidden).
        recording?.indicator?.GetComponent<RectTransform>()?.Place(new Vector2(0.5f, 0), new Vector2(640, 160), new Vector2(0, 340));

        var marker = new SceneObject("PlaneMarker");
        marker.AddComponent<DemoDrawing>().viewer = viewer;
        viewer.planeMarker = marker.Transform;

        ViewerControls.Build(viewer);
        if (recording is not null)
        {
            ViewerControls.RecordButtons(viewer, recording);
        }
        var back = ViewerBackControl.Build(world);
        viewer.btn_backFromCamera = back.backButton;
        CameraNotice.Build(world);
        controller.SetActive(true);
    }
}
