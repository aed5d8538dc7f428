namespace Tintaria.Tracker;

/// <summary>A camera source whose focus can be set (a webcam with autofocus, for example).</summary>
public interface IFocusControl
{
    /// <summary>Sets the mode; false when the device refuses it or has no such mode.</summary>
    bool TrySetFocusMode(FocusMode mode);
}
