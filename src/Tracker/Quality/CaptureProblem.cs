namespace Tintaria.Tracker.Quality;

/// <summary>Why a camera picture is not fit to lift the child's colours from.</summary>
public enum CaptureProblem
{
    None,

    /// <summary>Part of the drawing lies outside the camera picture.</summary>
    OutOfView,

    /// <summary>The drawing is too dark to read its colours.</summary>
    TooDark,

    /// <summary>A bright reflection washes out part of the drawing.</summary>
    Glare,

    /// <summary>The picture is smeared: the camera or the page moves, or the camera is out of focus.</summary>
    Blurred,
}
