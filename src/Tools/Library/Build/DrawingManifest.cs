using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Library.Build;

/// <summary>A drawing of one book in the manifest. Region and detail paths are SVG path data in drawing-region
/// units (0..1 from the region's top-left corner), the same units as the model's texture coordinates.</summary>
public sealed record DrawingManifest(string Name, int Id, int PageNumber, LocalisedLabel Label, string LocalisationKey,
    string PagePng, string PagePdf, string ScanIcon, string Button, string Background, string? Video, string? VideoScene,
    string Package, IReadOnlyList<SoundManifest> Sounds, IReadOnlyList<string> Stages, IReadOnlyList<SmokeAnchorManifest> SmokeAnchors,
    string? ReplacementMaterial, IReadOnlyList<RegionManifest> Regions, IReadOnlyList<DetailManifest> Details,
    IReadOnlyList<ColouredManifest> Coloured);

/// <summary>A clip and the animation-event handler that plays it (all three null for an ambient sound).</summary>
public sealed record SoundManifest(string Clip, string File, string? Component, string? Operation, string? Field);

/// <summary>The model node that carries a smoke effect, and where on the drawing the smoke comes out (region units).</summary>
public sealed record SmokeAnchorManifest(string Name, float U, float V);

/// <summary>A colouring region: whether the model shows the child's colour there, its suggested colour, its outline,
/// and a point well inside it with its distance from the nearest line in page pixels.</summary>
public sealed record RegionManifest(string Name, bool ColourBearing, string Colour, string Path, float SampleU, float SampleV, float ClearancePx);

public sealed record DetailManifest(string Path, float Width, bool Fill);

/// <summary>A coloured-in sample page (for the virtual camera) and its colour sidecar.</summary>
public sealed record ColouredManifest(int Number, string Style, string Image, string Sidecar);
