using Tintaria.Tracker.Quality;
using System.Collections;
using Lumo.Catalogue;
using Lumo.Scenes;
using Tintaria.Engine;
using Tintaria.Tracker;

namespace Lumo.Capture;

/// <summary>
/// The model viewer's page handler: when the drawing's page has been in view for three seconds it has the scene
/// put the drawing's model on screen, wearing the colours the capture saw at that moment. Losing the page before
/// then cancels it and brings back the scan prompt.
/// </summary>
public sealed class TrackedModel : DefaultTrackableEventHandler
{
    public const float CaptureSeconds = 3.0f;

    /// <summary>The delayed capture started by the last found event.</summary>
    public Routine? co;

    // Every capture still counting down: a page whose status changes between found ones (detected, tracked,
    // extended) raises a found event each time, and each starts a capture of its own.
    readonly List<Routine> counting = [];

    /// <summary>Seconds of good pictures the running capture still waits for.</summary>
    public float Remaining { get; private set; } = CaptureSeconds;

    /// <summary>What holds the count-down back: the capture guard's verdict on the picture while a capture waits.</summary>
    public CaptureProblem Held { get; private set; }

    protected override void OnTrackingFound()
    {
        base.OnTrackingFound();
        if (AnimatedObject.Instance is not { isAfterCameraPanelTrack: true, isTrackedModelMarker: true } viewer)
        {
            return;
        }
        if (BookManager.activeBook is null)
        {
            viewer.ScanSpecifyMarkerName(false);
            viewer.canvasCounter?.SetActive(true);
            co = StartCapture(ModelManager.PlaneDemo);
            return;
        }
        if (ModelManager.activeModel is null)
        {
            return;
        }
        viewer.ScanSpecifyMarkerName(false);
        viewer.canvasCounter?.SetActive(true);
        var name = SceneObject.Name.Split('-')[0];
        co = StartCapture(name);
        Log.Info(name);
    }

    protected override void OnTrackingLost()
    {
        base.OnTrackingLost();
        if (AnimatedObject.Instance is not { } viewer)
        {
            return;
        }
        viewer.canvasCounter?.SetActive(false);
        StopRoutine(co);
        if (viewer.isTrackedModelMarker)
        {
            viewer.ScanSpecifyMarkerName(true);
        }
    }

    Routine StartCapture(string name)
    {
        Remaining = CaptureSeconds;
        Held = CaptureProblem.None;
        counting.RemoveAll(r => r.IsFinished);
        // The capture learns its own routine once started, to tell itself from the others when it ends.
        var self = new Routine?[1];
        var routine = StartRoutine(Capture(CaptureSeconds, name, self));
        self[0] = routine;
        counting.Add(routine);
        return routine;
    }

    // Waits sec seconds of pictures the guard passes: while the drawing is out of view, dark, glaring or smeared the
    // count-down stands still, so the picture frozen into the model's colours is never one of those. The texture
    // keeps the picture drawn in the frame before the capture, so that one must have passed too.
    IEnumerator Capture(float sec, string name, Routine?[] self)
    {
        var remaining = sec;
        var guard = Objects.FindFirst<CaptureGuard>();
        var goodBefore = false;
        while (true)
        {
            var problem = guard?.Check() ?? CaptureProblem.None;
            if (problem == CaptureProblem.None)
            {
                if (remaining <= 0 && goodBefore)
                {
                    break;
                }
                remaining -= World!.Clock.DeltaTime;
            }
            goodBefore = problem == CaptureProblem.None;
            // The count-down shows the capture that a lost page would stop.
            Remaining = remaining;
            if (problem != Held)
            {
                var m = guard!.Last;
                Log.Info(problem == CaptureProblem.None ? "Capture goes on"
                    : FormattableString.Invariant($"Capture waits: {problem} (paper {m.PaperLevel:0}, blown {m.BlownShare:0.000}, detail {m.DetailKept:0.00}, motion {m.Motion:0.000})"));
            }
            Held = problem;
            yield return Wait.NextFrame;
        }
        Held = CaptureProblem.None;
        if (AnimatedObject.Instance is not { } viewer)
        {
            yield break;
        }
        // The first capture to end puts the model on screen; the others, left running by later found events, would
        // put it there again later, with the colours of that moment, and the picture back over a live view chosen since.
        foreach (var other in counting.Where(r => r != self[0]))
        {
            other.Stop();
        }
        counting.Clear();
        // The model stands on the drawing of the page that was held.
        viewer.trackedPage = Trackable ?? viewer.trackedPage;
        viewer.LoadModelOnScreen(true, true, true, false, false, true, true, false, false, false, viewer.Model(name));
        viewer.ScanSpecifyMarkerName(false);
        Log.Info("<color=yellow> Capture...ModelName...'" + name + "'</color>");
    }
}
