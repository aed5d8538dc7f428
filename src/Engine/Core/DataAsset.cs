namespace Tintaria.Engine;

/// <summary>An asset made of plain fields, authored by tools and read by the app (a catalogue, a table).</summary>
public abstract class DataAsset : Asset
{
}
