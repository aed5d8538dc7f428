using Lumo.Capture;
using Lumo.Catalogue;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Tracker;
using Tintaria.Tracker.Sources;

namespace Lumo.Scenes;

/// <summary>
/// The AR part of the model viewer scene as far as it goes today: the camera films the page (the virtual desk by
/// default, over the drawing's coloured page from the library), the book's page dataset is tracked, and the opened
/// drawing's model stands on its page while the page is in view, wearing the colours the region capture lifts off
/// the page live. A camera button saves the capture as a snapshot; F2 switches the light correction. The debug overlay outlines the found page.
/// </summary>
public static class ScanPreview
{
    public static void Build(World world)
    {
        var drawing = ModelManager.activeModel;
        var book = BookManager.activeBook;
        var page = TrackerSettings.PageFile ?? ColouredPage(book, drawing);
        ARSession session;
        try
        {
            // A phone held upright films upright pictures; so does the virtual desk in a portrait window.
            var (width, height) = Tintaria.Host.Screen.Height > Tintaria.Host.Screen.Width ? (720, 1280) : (1280, 720);
            session = ARSession.CreateARCamera(CameraSourceFactory.Create(TrackerSettings.Camera, page, width, height));
        }
        catch (CameraSourceException e)
        {
            Log.Error($"The camera could not be opened: {e.Message}");
            return;
        }
        session.SceneObject.AddComponent<TrackerDebugOverlay>();
        SnapshotControl.Build();
        session.SceneObject.AddComponent<LightCorrectionSwitch>();
        if (book?.book_name is not { } bookName || drawing?.model_name is not { } name)
        {
            return;
        }
        var manager = TrackerManager.For(world);
        manager.RegisterTrackerStarted(() => Equip(manager, "book_" + bookName.ToLowerInvariant(), name, drawing, session, bookName));
    }

    static void Equip(TrackerManager manager, string datasetName, string modelName, ModelInfo drawing, ARSession session, string bookName)
    {
        if (CaptureTargets.Activate(manager.ObjectTracker, datasetName) is not { } dataSet)
        {
            return;
        }
        if (dataSet.Find(modelName) is not { } target)
        {
            Log.Warning($"The dataset {datasetName} has no page named {modelName}.");
            return;
        }
        target.SceneObject.Name = modelName;
        target.SceneObject.AddComponent<DefaultTrackableEventHandler>();
        var rig = CaptureRig.ForPage(target, session, bookName);
        if (drawing.bundle is { } package && package.Contains(modelName))
        {
            var model = package.Instantiate(modelName, target.Transform);
            // The template's first child is the drawing's background picture, shown by the viewer, not on the page.
            if (model.Transform.ChildCount > 0)
            {
                model.Transform.GetChild(0).SceneObject.SetActive(false);
            }
            LayOnPage(model);
            foreach (var coloured in model.GetComponentsInChildren<RC_Get_Texture>(includeInactive: true))
            {
                coloured.RenderCamera = rig.RenderCamera.GetComponent<Tintaria.Host.Camera>();
            }
        }
    }

    /// <summary>
    /// Lays the upright model on its back over the page (its front up, its top toward the page's top edge) and
    /// centres it there, so it covers the drawing it was coloured from.
    /// </summary>
    static void LayOnPage(SceneObject model)
    {
        model.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, -MathF.PI / 2);
        var renderers = model.GetComponentsInChildren<Tintaria.Host.Renderer>(includeInactive: true);
        if (renderers.Count == 0)
        {
            return;
        }
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        foreach (var renderer in renderers)
        {
            min = System.Numerics.Vector3.Min(min, renderer.Bounds.Min);
            max = System.Numerics.Vector3.Max(max, renderer.Bounds.Max);
        }
        var centre = model.Transform.Parent!.InverseTransformPoint((min + max) / 2);
        var bottom = model.Transform.Parent.InverseTransformPoint(min).Y;
        model.Transform.LocalPosition -= new System.Numerics.Vector3(centre.X, bottom, centre.Z);
    }

    /// <summary>The first coloured version of the drawing's page in the built library, when there is one.</summary>
    static string? ColouredPage(BookInfo? book, ModelInfo? drawing)
    {
        if (ContentStartup.LibraryRoot() is not { } root || book?.book_name is null || drawing?.model_name is null)
        {
            return null;
        }
        var path = Path.Combine(root, "content", "coloured", book.book_name, drawing.model_name, "1.png");
        return File.Exists(path) ? path : null;
    }
}
