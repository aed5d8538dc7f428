using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>What a coloured sample page holds in one region: the pigment the child used (null: left white), the
/// colour actually on the page there (median of the pixels round the sample point) and that point.</summary>
public sealed record ColouredRegion(string Name, bool ColourBearing, SKColor? Pigment, SKColor Colour, RegionSample Sample, float SampleRadiusPx);
