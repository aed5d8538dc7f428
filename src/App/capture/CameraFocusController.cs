using Tintaria.Engine;
using Tintaria.Tracker;

namespace Lumo.Capture;

/// <summary>Keeps the device camera in continuous autofocus whenever the tracker starts or the app resumes.</summary>
public sealed class CameraFocusController : Behaviour
{
    /// <summary>
    /// Asks for continuous autofocus on every tracker start (at once when it runs already) and every resume. Each
    /// call adds one more pair of registrations; they end with this component.
    /// </summary>
    public void FocusCamera()
    {
        var manager = TrackerManager.For(World!);
        manager.RegisterTrackerStarted(OnTrackerStarted, this);
        manager.RegisterOnPauseCallback(OnPaused, this);
    }

    void OnTrackerStarted() => TrackerManager.For(World!).CameraDevice.SetFocusMode(FocusMode.ContinuousAuto);

    void OnPaused(bool paused)
    {
        if (!paused)
        {
            OnTrackerStarted();
        }
    }
}
