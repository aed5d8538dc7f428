namespace Tintaria.Tools.Library.Art;

/// <summary>A point well inside the visible part of a region: U, V in drawing-region units (0..1, from the region's
/// top-left corner) and the distance in page pixels from there to the nearest printed line.</summary>
public sealed record RegionSample(string Region, float U, float V, float ClearancePx);
