namespace Tintaria.Tools.Library.Build;

/// <summary>The sidecar of a coloured sample page: for every region the pigment used (null: left white), the colour
/// on the page round its sample point ("#rrggbb", sRGB) and that point in region units, so a test can compare the
/// colours a model wears with the colours on the page.</summary>
public sealed record ColouredSidecar(string Book, string Drawing, int Number, string Style, PageRect RegionPixels,
    IReadOnlyList<SidecarRegion> Regions);

public sealed record SidecarRegion(string Name, bool ColourBearing, string? Pigment, string Colour, float U, float V,
    float ClearancePx, float SampleRadiusPx);
