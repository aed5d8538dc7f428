namespace Tintaria.Tools.Library.Definitions;

/// <summary>A closed region of the line art ("body", "wing", "wheel", "flame"): white on the printed page,
/// filled by the child. Later parts lie over earlier ones.</summary>
public sealed class PartDefinition : ShapeDefinition
{
    public required string Name { get; init; }

    /// <summary>The colour a child would most likely choose, "#RRGGBB"; the coloured samples start from it.</summary>
    public required string Colour { get; init; }

    /// <summary>Whether the model shows the child's colour for this region (false for eyes, windows and the like).</summary>
    public bool ColourBearing { get; init; } = true;
}
