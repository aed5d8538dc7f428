namespace Tintaria.Host.UI;

/// <summary>Where a layout puts its children across the space they do not fill.</summary>
public enum LayoutAlignment
{
    /// <summary>Left, or top.</summary>
    Start,

    Center,

    /// <summary>Right, or bottom.</summary>
    End,
}
