using SkiaSharp;

namespace Tintaria.Text;

/// <summary>
/// A block laid out in its box. <see cref="Width"/> and <see cref="Height"/> measure the text itself (widest
/// line, first line's top to last line's bottom); <see cref="BoxWidth"/> and <see cref="BoxHeight"/> are the
/// frame the lines were aligned in: the block's box, or the text's size where the block leaves it open.
/// <see cref="InkBounds"/> is where glyphs actually paint, in box coordinates; it can reach outside the box.
/// </summary>
public sealed record TextLayout(
    TextBlock Block,
    float FontSize,
    IReadOnlyList<ShapedParagraph> Paragraphs,
    IReadOnlyList<LayoutLine> Lines,
    float Width,
    float Height,
    float BoxWidth,
    float BoxHeight,
    SKRect InkBounds,
    bool Fits);
