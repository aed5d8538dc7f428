namespace Tintaria.Tools.Library.Definitions;

/// <summary>A label in the app's two languages: English and Gujarati.</summary>
public sealed class LocalisedLabel
{
    public required string En { get; init; }

    public required string Gu { get; init; }
}
