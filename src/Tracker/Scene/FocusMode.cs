namespace Tintaria.Tracker;

/// <summary>How the device camera focuses.</summary>
public enum FocusMode
{
    /// <summary>The camera's own default; every camera supports it.</summary>
    Normal,

    /// <summary>Focus once, when asked.</summary>
    TriggerAuto,

    /// <summary>Keep refocusing on the scene by itself.</summary>
    ContinuousAuto,

    Infinity,

    Macro,
}
