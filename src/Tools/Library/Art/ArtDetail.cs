using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>A detail line or solid mark of a drawing, in drawing-region units; the width is relative to the outline width.</summary>
public sealed record ArtDetail(SKPath Path, float Width, bool Fill);
