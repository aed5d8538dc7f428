using Lumo.Capture;
using Lumo.Catalogue;
using Lumo.Shell;
using Tintaria.Engine;
using Tintaria.Tracker;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Sources.Virtual;

namespace Lumo.Scenes;

/// <summary>
/// The model viewer's camera: the AR camera filming the page (the virtual desk by default, over the opened
/// drawing's coloured page from the library, or the demo page's for the demo book), with the tracker's debug
/// overlay, hidden until F1 or --debug-overlay shows it; F2 switches the capture's light correction.
/// </summary>
public static class ScanPreview
{
    /// <summary>Shows the tracker's debug overlay from the start.</summary>
    public static bool DebugOverlay { get; set; }

    /// <summary>
    /// The virtual camera holds the page still in good light for 9 s, then lifts it away for 1 s, and again (repeatable
    /// scripted sessions: a page held still is found once, so the lift lets it be found again after the camera hint).
    /// </summary>
    public static bool StillDesk { get; set; }

    /// <summary>How the still desk holds the page: a little tilted, the page filling about half the picture.</summary>
    public static DeskView StillView { get; } = new(0.5, 0.5, 18, 0, 0, 0.42);

    /// <summary>The model viewer's AR camera, or null (logged) when no camera can be opened.</summary>
    public static ARSession? CreateSession()
    {
        var page = TrackerSettings.PageFile ?? ColouredPage(BookManager.activeBook?.book_name ?? DemoDrawing.BookName,
            ModelManager.activeModel?.model_name ?? ModelManager.PlaneDemo);
        return CreateSession((width, height) => StillDesk && TrackerSettings.Camera == "virtual"
            ? new VirtualDeskCamera(DemoPage.PictureFile(page), width, height, path: StillPath())
            : CameraSourceFactory.Create(TrackerSettings.Camera, page, width, height));
    }

    /// <summary>
    /// An AR camera filming what <paramref name="camera"/> makes for a picture of the given width and height, with
    /// the overlays and switches of the scan scenes; null (logged) when no camera can be opened.
    /// </summary>
    public static ARSession? CreateSession(Func<int, int, ICameraSource> camera)
    {
        ARSession session;
        try
        {
            // A phone held upright films upright pictures; so does the virtual desk in a portrait window.
            var (width, height) = Tintaria.Host.Screen.Height > Tintaria.Host.Screen.Width ? (720, 1280) : (1280, 720);
            session = ARSession.CreateARCamera(camera(width, height));
        }
        catch (CameraSourceException e)
        {
            Log.Error($"The camera could not be opened: {e.Message}");
            return null;
        }
        // Models drawn over a picture or video: the background image camera has drawn it already.
        session.ARCamera!.ClearMode = Tintaria.Host.CameraClearMode.Depth;
        session.SceneObject.AddComponent<TrackerDebugOverlay>().Visible = DebugOverlay;
        session.SceneObject.AddComponent<LightCorrectionSwitch>();
        return session;
    }

    static DeskPath StillPath() => DeskPath.Build(300, [new(0, (true, StillView)), new(270, (false, StillView))]);

    /// <summary>The first coloured version of the drawing's page in the built library, when there is one.</summary>
    static string? ColouredPage(string bookName, string modelName)
    {
        if (ContentStartup.LibraryRoot() is not { } root)
        {
            return null;
        }
        var path = Path.Combine(root, "content", "coloured", bookName, modelName, "1.png");
        return File.Exists(path) ? path : null;
    }
}
