namespace Tintaria.Tools.Library.Definitions;

/// <summary>A book's look: the colours of its covers, titles and page borders, and the motif its borders repeat.</summary>
public sealed class BookTheme
{
    /// <summary>Main colour (cover background, title ribbon), "#RRGGBB".</summary>
    public required string Primary { get; init; }

    public required string Secondary { get; init; }

    public required string Accent { get; init; }

    /// <summary>The shape the page borders and covers are decorated with: star, heart, flower, paw, leaf, snowflake, cloud, diya.</summary>
    public required string Motif { get; init; }
}
