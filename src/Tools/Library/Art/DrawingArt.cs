using SkiaSharp;
using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Library.Art;

/// <summary>
/// A drawing's line art ready to draw: its regions in stacking order (later ones lie over earlier ones) and its
/// detail lines, all in drawing-region units 0..1, so the same art lands on any rectangle of the region's proportions.
/// </summary>
public sealed class DrawingArt
{
    public DrawingArt(DrawingDefinition definition)
    {
        Definition = definition;
        var toUnits = SKMatrix.CreateScale(1 / definition.Grid[0], 1 / definition.Grid[1]);
        var regions = new List<ArtRegion>();
        foreach (var part in definition.Parts)
        {
            var paths = ShapeGeometry.Paths(part);
            for (var i = 0; i < paths.Count; i++)
            {
                paths[i].Transform(toUnits);
                var name = paths.Count == 1 ? part.Name : $"{part.Name}_{i + 1}";
                regions.Add(new ArtRegion(name, ParseColour(part.Colour, definition.Name), part.ColourBearing, paths[i]));
            }
        }
        var details = new List<ArtDetail>();
        foreach (var detail in definition.Details)
        {
            foreach (var path in ShapeGeometry.Paths(detail))
            {
                path.Transform(toUnits);
                details.Add(new ArtDetail(path, detail.Width, detail.Fill));
            }
        }
        if (regions.Select(r => r.Name).Distinct(StringComparer.Ordinal).Count() != regions.Count)
        {
            throw new DefinitionException($"{definition.Name} has two regions of the same name.");
        }
        Regions = regions;
        Details = details;
    }

    public DrawingDefinition Definition { get; }

    public string Name => Definition.Name;

    public IReadOnlyList<ArtRegion> Regions { get; }

    public IReadOnlyList<ArtDetail> Details { get; }

    /// <summary>The matrix that takes region units to the rectangle <paramref name="target"/>.</summary>
    public static SKMatrix ToRect(SKRect target) =>
        SKMatrix.CreateScaleTranslation(target.Width, target.Height, target.Left, target.Top);

    static SKColor ParseColour(string text, string drawing) =>
        SKColor.TryParse(text, out var colour) ? colour : throw new DefinitionException($"{drawing}: {text} is not a colour.");
}
