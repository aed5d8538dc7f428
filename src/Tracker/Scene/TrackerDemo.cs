using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker.Geometry;
using Tintaria.Tracker.Targets;

namespace Tintaria.Tracker;

/// <summary>
/// The tracker on its own: the AR camera filming a page (the virtual desk by default) with the live view behind,
/// the page tracked as a one-page dataset, a small block standing on the page while it is found, and the debug
/// overlay drawing the found page's outline.
/// </summary>
public static class TrackerDemo
{
    public const string DatasetName = "tracker_demo";

    /// <summary>
    /// Builds the demo in <paramref name="world"/> (which must be the running world). Throws
    /// <see cref="Sources.CameraSourceException"/> for a camera or page that cannot be used.
    /// </summary>
    public static ARSession Build(World world, TrackerDemoOptions? options = null)
    {
        options ??= new TrackerDemoOptions();
        if (World.Current != world)
        {
            throw new InvalidOperationException("The tracker demo is built in the running world.");
        }
        var page = DemoPage.PictureFile(options.PageFile);
        var source = CameraSourceFactory.Create(options.Camera, page, options.CameraWidth, options.CameraHeight);
        var session = ARSession.CreateARCamera(source);
        var overlay = session.SceneObject.AddComponent<TrackerDebugOverlay>();
        overlay.Visible = options.Overlay;

        var folder = PrepareDataset(page, options.DatasetFolder);
        var manager = TrackerManager.For(world);
        manager.RegisterTrackerStarted(() => LoadPage(manager, folder));
        Log.Info($"Tracker demo: filming {page} with {source.Name}.");
        return session;
    }

    static void LoadPage(TrackerManager manager, string folder)
    {
        var tracker = manager.ObjectTracker;
        var dataSet = tracker.CreateDataSet();
        if (!dataSet.LoadFolder(folder))
        {
            return;
        }
        tracker.Stop();
        tracker.ActivateDataSet(dataSet);
        tracker.Start();
        foreach (var trackable in dataSet.Trackables)
        {
            trackable.SceneObject.Name = trackable.TrackableName + "-DemoTarget";
            trackable.SceneObject.AddComponent<DefaultTrackableEventHandler>();
            trackable.SceneObject.AddComponent<TurnOffBehaviour>();
            AddBlock(trackable);
        }
    }

    // A block a quarter of the page wide standing on its centre: it shows the pose in 3D while the page is found.
    static void AddBlock(TrackableBehaviour trackable)
    {
        var side = (float)trackable.Page.Width / 4;
        var block = new SceneObject("Block");
        block.Transform.SetParent(trackable.Transform, keepWorldPlacement: false);
        block.Transform.LocalPosition = new Vector3(0, side / 2, 0);
        block.Transform.LocalScale = new Vector3(side);
        block.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube();
        if (Shader.Find("Legacy Shaders/Diffuse") is { } shader)
        {
            block.AddComponent<MeshRenderer>().SharedMaterial = new Material(shader, "Block") { Color = new Vector4(1f, 0.45f, 0.2f, 1f) };
        }
    }

    /// <summary>A one-page dataset of <paramref name="picture"/> under <paramref name="root"/>, made once per picture.</summary>
    static string PrepareDataset(string picture, string root)
    {
        try
        {
            return WriteDataset(picture, root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Sources.CameraSourceException($"Cannot prepare the demo dataset for '{picture}' in '{root}': {e.Message}", e);
        }
    }

    static string WriteDataset(string picture, string root)
    {
        var info = new FileInfo(picture);
        var identity = $"{info.FullName}|{info.Length}|{info.LastWriteTimeUtc.Ticks}";
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(identity)))[..12].ToLowerInvariant();
        var folder = Path.Combine(root, hash);
        var file = "page" + info.Extension.ToLowerInvariant();
        if (!File.Exists(Path.Combine(folder, DatasetManifest.FileName)))
        {
            Directory.CreateDirectory(folder);
            File.Copy(picture, Path.Combine(folder, file), overwrite: true);
            var name = Path.GetFileNameWithoutExtension(picture);
            TargetDatasets.WriteManifest(folder, new DatasetManifest(DatasetName, [new DatasetManifest.Entry(name, file, PageGeometry.A4.Width)]));
        }
        return folder;
    }
}
