namespace Tintaria.Engine;

/// <summary>An asset made of plain fields, authored by tools and read by the app (a catalogue, a table).</summary>
public abstract class DataAsset : Asset
{
    /// <summary>
    /// Why the fields as read from a package cannot be used, or null when they can. Reading fails with it, so a
    /// package cannot hand out what the asset's readers would trip on (an empty entry where they expect an object).
    /// </summary>
    public virtual string? ReadProblem() => null;
}
