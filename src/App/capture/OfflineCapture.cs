using System.Diagnostics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker;
using Tintaria.Tracker.Sources;
using Tintaria.Tracker.Tracking;

namespace Lumo.Capture;

/// <summary>
/// The app's capture run off screen over recorded frames: an AR session on a <see cref="SteppedFrameSource"/>, the
/// book's dataset with the drawing's page target, and the same region object and render-texture camera as the
/// model viewer. Each frame is tracked and drawn once; the capture texture is read back after it.
/// Needs the host's window (a hidden one will do).
/// </summary>
public sealed class OfflineCapture : IDisposable
{
    /// <summary>Frames a frame may take to be tracked and shown before it counts as not tracked.</summary>
    const int StepsPerFrame = 600;

    readonly HostWindow window;
    readonly World world;
    readonly SteppedFrameSource source;
    readonly ARSession session;
    TrackableBehaviour? page;
    CaptureRig? rig;

    /// <param name="datasetRoot">Folder holding the datasets.</param>
    /// <param name="datasetName">The book's dataset, "book_" + the lower-cased book name.</param>
    /// <param name="drawing">The trackable name of the drawing's page.</param>
    public OfflineCapture(HostWindow window, SteppedFrameSource source, string datasetRoot, string datasetName, string drawing,
        bool lightCorrection = true)
    {
        this.window = window;
        this.source = source;
        world = new World(1.0 / 60);
        session = ARSession.CreateARCamera(source, ownsSource: false);
        var manager = TrackerManager.For(world);
        var loaded = false;
        manager.RegisterTrackerStarted(() =>
        {
            if (CaptureTargets.Activate(manager.ObjectTracker, datasetName, datasetRoot) is not { } dataSet)
            {
                return;
            }
            loaded = true;
            page = dataSet.Find(drawing);
            if (page is null)
            {
                Log.Warning($"The dataset {datasetName} has no page named {drawing}.");
                return;
            }
            rig = CaptureRig.ForPage(page, session, BookOf(datasetName));
            rig.Balance.Enabled = lightCorrection;
        });
        // The first frame starts the session, the tracker and the dataset.
        window.StepFrame(world);
        if (page is null)
        {
            throw new InvalidOperationException(loaded
                ? $"The dataset {datasetName} has no page named {drawing}."
                : $"The dataset {datasetName} could not be loaded from {datasetRoot} (see the log).");
        }
    }

    /// <summary>The region object and its camera (once the page target exists).</summary>
    public CaptureRig? Rig => rig;

    public TrackableBehaviour? Page => page;

    public ARSession Session => session;

    public World World => world;

    /// <summary>Milliseconds of main-thread time the last frame's capture took (coordinates and light measurement).</summary>
    public double LastCaptureMilliseconds { get; private set; }

    /// <summary>Bytes the main thread allocated over the last frame's capture work.</summary>
    public long LastCaptureBytes { get; private set; }

    /// <summary>
    /// Shows the frame the source has just handed out and runs the frame's tracking, updates and drawing. True when
    /// the frame reached the screen (false when the tracker did not deliver it in time).
    /// </summary>
    public bool Step()
    {
        var index = source.Released - 1;
        for (var i = 0; i < StepsPerFrame; i++)
        {
            window.StepFrame(world);
            if (session.Background.FrameIndex >= index)
            {
                MeasureCapture();
                return true;
            }
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>
    /// Hands out the source's next frame as a picture of its own: the tracker forgets the pages it followed and
    /// looks for them afresh, as it must between unrelated photos. False when the source has no frame left.
    /// </summary>
    public bool NextPicture()
    {
        var tracker = TrackerManager.For(world).ObjectTracker;
        tracker.Stop();
        var more = source.Advance();
        tracker.Start();
        return more;
    }

    /// <summary>The drawing's page is found (tracked) in the frame on screen.</summary>
    public bool IsTracked => page is not null && page.CurrentStatus.IsFound() && session.CenterTrackable == page.TrackableName;

    /// <summary>The capture texture's pixels (RGBA, rows top to bottom) and size.</summary>
    public (byte[] Pixels, int Width, int Height) ReadCapture()
    {
        var texture = rig?.RenderCamera.CameraOutputTexture;
        return texture is null ? ([], 0, 0) : (texture.ReadPixels(), texture.Width, texture.Height);
    }

    // Times the capture's own main-thread steps once more on the frame just drawn: the coordinates and the light.
    void MeasureCapture()
    {
        if (rig is null)
        {
            return;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        rig.Capture.MeshUpdate();
        rig.Balance.Remeasure();
        LastCaptureMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastCaptureBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    static string? BookOf(string datasetName) => datasetName.StartsWith("book_", StringComparison.Ordinal) ? datasetName[5..] : null;

    public void Dispose()
    {
        world.Dispose();
    }
}
