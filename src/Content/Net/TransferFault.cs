namespace Tintaria.Content.Net;

/// <summary>Why a request failed, in the terms the user is told: what went wrong decides what may help.</summary>
public enum TransferFault
{
    /// <summary>The request succeeded (or has not finished).</summary>
    None,

    /// <summary>No answer, an error status, a cut or stalled transfer, a refused address, a cancelled request.</summary>
    Network,

    /// <summary>The body arrived whole but is not what it should be: a wrong hash, not a sound package or video.</summary>
    Damaged,

    /// <summary>The device has no room left to store it.</summary>
    NoSpace,

    /// <summary>It could not be stored for another reason: no permission, a read-only disk.</summary>
    Storage,
}
