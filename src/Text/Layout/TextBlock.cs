namespace Tintaria.Text;

/// <summary>
/// Everything that decides how a label looks: its mark-up text, font size in pixels and box. Equal blocks
/// give equal images, so a block is also the key of the rendered-image cache.
/// </summary>
/// <param name="Text">Rich-text mark-up (see <see cref="RichTextParser"/>).</param>
/// <param name="FontSize">Size in pixels of text without a size tag.</param>
public sealed record TextBlock(string Text, float FontSize)
{
    /// <summary>Box width in pixels; 0 leaves the width open: no wrapping, the image as wide as the text.</summary>
    public float Width { get; init; }

    /// <summary>Box height in pixels; 0 leaves it open: the image as tall as the text.</summary>
    public float Height { get; init; }

    public HorizontalAlignment HorizontalAlignment { get; init; } = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; init; } = VerticalAlignment.Top;

    /// <summary>Multiplier on each line's natural height (ascent + descent + leading).</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Wrap words at the box width (when there is one).</summary>
    public bool Wrap { get; init; } = true;

    /// <summary>Shrink the whole text, size tags included, until it fits the box, down to <see cref="MinFontSize"/>.</summary>
    public bool BestFit { get; init; }

    public float MinFontSize { get; init; } = 8f;

    public bool Bold { get; init; }

    public bool Italic { get; init; }

    /// <summary>Colour of text without a colour tag.</summary>
    public TextColor Color { get; init; } = TextColor.White;

    internal TextStyle BaseStyle => new(Color, Bold, Italic);
}
