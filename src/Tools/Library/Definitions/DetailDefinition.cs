namespace Tintaria.Tools.Library.Definitions;

/// <summary>A detail line (whiskers, stripes, a string) or, with <see cref="Fill"/>, a solid black mark (pupils,
/// noses). Drawn over the parts; not a colouring region.</summary>
public sealed class DetailDefinition : ShapeDefinition
{
    /// <summary>Line width relative to the page's outline width.</summary>
    public float Width { get; init; } = 0.7f;

    public bool Fill { get; init; }
}
