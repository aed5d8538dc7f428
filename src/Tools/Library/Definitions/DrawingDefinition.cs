namespace Tintaria.Tools.Library.Definitions;

/// <summary>A drawing as authored: its name (the key of its page, model, package and video), labels, the line
/// art, the background scene of its video, its sounds, animation stages, smoke anchors and replacement material.</summary>
public sealed class DrawingDefinition
{
    public required string Name { get; init; }

    public required LocalisedLabel Label { get; init; }

    public required string LocalisationKey { get; init; }

    /// <summary>Width and height of the grid the art is authored on; its proportions are the book region's.</summary>
    public required float[] Grid { get; init; }

    /// <summary>The animated scene of the drawing's background video (sky, sea, street, night, snow, jungle,
    /// garden, pond, beach); null for a drawing without a video.</summary>
    public string? Video { get; init; }

    /// <summary>The scene painted as the background picture of a drawing without a video (the colouring book's
    /// pages); the video's first frame serves a drawing with one.</summary>
    public string? Backdrop { get; init; }

    /// <summary>The scene behind the model: the video's, else the backdrop's.</summary>
    public string? BackgroundScene => Video ?? Backdrop;

    public IReadOnlyList<SoundDefinition> Sounds { get; init; } = [];

    /// <summary>Names of the model's animation stages, first to last (the bus has three).</summary>
    public IReadOnlyList<string> Stages { get; init; } = [];

    public IReadOnlyList<SmokeAnchorDefinition> SmokeAnchors { get; init; } = [];

    /// <summary>The material the model viewer puts on the model's first renderer slot (carrot, mangoPopcorn, diyaHolo,
    /// umbrellaGlass), or null.</summary>
    public string? ReplacementMaterial { get; init; }

    public required IReadOnlyList<PartDefinition> Parts { get; init; }

    public IReadOnlyList<DetailDefinition> Details { get; init; } = [];
}
