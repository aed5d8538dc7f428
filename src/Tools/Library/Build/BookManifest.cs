using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Library.Build;

/// <summary>A book in the manifest: its catalogue fields, its pictures and PDF, its dataset name, where its drawing
/// region lies on every page (pixels and metres) and its drawings in authoring order. The colouring book is in no
/// catalogue: its pages make the colouring scene's dataset.</summary>
public sealed record BookManifest(int Id, string Name, LocalisedLabel Label, string LocalisationKey, bool Demo, float[] Aspect,
    string DatasetName, PageRect RegionPixels, PageRect RegionMetres, string Pdf, string CoverEnglish, string CoverGujarati,
    string TitleEnglish, string TitleGujarati, IReadOnlyList<DrawingManifest> Drawings, bool Colouring = false);
