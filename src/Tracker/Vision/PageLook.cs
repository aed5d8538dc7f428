namespace Tintaria.Tracker.Vision;

/// <summary>Which picture of a page the tracker matches: what colouring cannot change, or the page's grey picture.</summary>
public enum PageLook
{
    /// <summary>A photo or painted page: its grey picture, contrast-normalised.</summary>
    Picture,

    /// <summary>Printed line art: only its dark, colourless strokes (<see cref="InkMap"/>), whatever fills the spaces.</summary>
    LineArt,
}
