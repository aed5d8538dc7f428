using SkiaSharp;

namespace Tintaria.Text;

/// <summary>Glyphs of one shaped run on one line, ready to draw. <see cref="Positions"/> are glyph origins
/// relative to the line's left end on its baseline (y down); <see cref="X"/> is where the run starts on
/// that line and <see cref="Width"/> its advance, both in pixels.</summary>
public sealed record PlacedRun(
    FontFace Face,
    TextStyle Style,
    float Size,
    float X,
    float Width,
    ushort[] Glyphs,
    SKPoint[] Positions,
    int[] Clusters);
