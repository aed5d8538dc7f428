namespace Tintaria.Tools.Library.Definitions;

/// <summary>A book as authored: identity, labels, theme, the proportions of its drawing region and its drawings
/// in authoring order (ids deliberately not in order: the app sorts them).</summary>
public sealed class BookDefinition
{
    public required int Id { get; init; }

    public required string Name { get; init; }

    public required LocalisedLabel Label { get; init; }

    public required string LocalisationKey { get; init; }

    public required BookTheme Theme { get; init; }

    /// <summary>Width and height of the drawing region, as a ratio (for example 2.4 and 1.7).</summary>
    public required float[] Aspect { get; init; }

    /// <summary>The demo book is not part of the catalogue: the app's scan scene holds its page and model.</summary>
    public bool Demo { get; init; }

    /// <summary>The colouring book is not part of the catalogue either: the app's colouring scene holds its pages
    /// (the "colouring" dataset) and their models, and the book shelf prints its PDF.</summary>
    public bool Colouring { get; init; }

    public required IReadOnlyList<BookEntry> Drawings { get; init; }

    public float AspectRatio => Aspect[0] / Aspect[1];
}
