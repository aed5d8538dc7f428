namespace Tintaria.Text;

/// <summary>One glyph as HarfBuzz placed it. <see cref="Cluster"/> is the UTF-16 index, in the paragraph's
/// text, of the first character the glyph comes from. Advances and offsets are in ems (multiply by the pixel
/// size); <see cref="YOffset"/> points up, as in the font.</summary>
public readonly record struct ShapedGlyph(uint GlyphId, int Cluster, float XAdvance, float XOffset, float YOffset);
