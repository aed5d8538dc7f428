using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>One closed colouring region of a drawing, after its copies were made: "ear_1", "ear_2", … The path is
/// in drawing-region units (0..1 both ways).</summary>
public sealed record ArtRegion(string Name, SKColor Colour, bool ColourBearing, SKPath Path);
