namespace Tintaria.Host.UI;

/// <summary>How an image shows only a share of itself (a progress bar).</summary>
public enum FillMethod
{
    None,

    /// <summary>From the left edge (or the right with <see cref="FillOrigin.End"/>).</summary>
    Horizontal,

    /// <summary>From the bottom edge (or the top with <see cref="FillOrigin.End"/>).</summary>
    Vertical,
}
