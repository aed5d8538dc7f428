namespace Tintaria.Tools.Library.Definitions;

/// <summary>Where a model puffs smoke: the name of the model node that carries the smoke effect, and the spot in
/// drawing-grid units where the smoke comes out (exhaust, engine, flame tip).</summary>
public sealed class SmokeAnchorDefinition
{
    public required string Name { get; init; }

    public required float[] At { get; init; }
}
