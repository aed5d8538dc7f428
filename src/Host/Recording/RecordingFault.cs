namespace Tintaria.Host.Recording;

/// <summary>Why a recording could not be made or saved, as far as the user needs to know.</summary>
public enum RecordingFault
{
    /// <summary>Nothing on this computer can record (no encoder, no window to film).</summary>
    Unavailable,

    /// <summary>The disk filled up while writing.</summary>
    DiskFull,

    /// <summary>Anything else went wrong while writing.</summary>
    Failed,
}
