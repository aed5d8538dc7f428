using Tintaria.Engine;

namespace Tintaria.Tracker;

/// <summary>The running camera's settings: its focus mode.</summary>
public sealed class CameraDevice
{
    readonly TrackerManager manager;

    internal CameraDevice(TrackerManager manager) => this.manager = manager;

    /// <summary>The camera device of the current world's tracker.</summary>
    public static CameraDevice Instance => TrackerManager.Instance.CameraDevice;

    /// <summary>The mode last set successfully.</summary>
    public FocusMode FocusMode { get; private set; } = FocusMode.Normal;

    /// <summary>
    /// Sets the focus mode of the running camera. True when the camera took it. A camera without focus control
    /// (the virtual desk, a video or picture file) supports only <see cref="FocusMode.Normal"/>: any other mode is
    /// a no-op that returns false and says so in the log; so does a call while no camera runs.
    /// </summary>
    public bool SetFocusMode(FocusMode mode)
    {
        var source = manager.Session is { IsRunning: true } session ? session.Source : null;
        if (source is null)
        {
            Log.Info($"Camera focus mode {mode} not set: no camera is running.");
            return false;
        }
        if (source is IFocusControl control ? control.TrySetFocusMode(mode) : mode == FocusMode.Normal)
        {
            FocusMode = mode;
            return true;
        }
        Log.Info($"Camera focus mode {mode} is not supported by {source.Name}; it keeps its own focus.");
        return false;
    }
}
