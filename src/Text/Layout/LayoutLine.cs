namespace Tintaria.Text;

/// <summary>One laid-out line. <see cref="X"/> and <see cref="Baseline"/> place the line's left end in the
/// box (pixels, y down); <see cref="Start"/>..<see cref="End"/> is its UTF-16 range in paragraph
/// <see cref="Paragraph"/>'s text, trailing spaces included.</summary>
public sealed record LayoutLine(
    int Paragraph,
    int Start,
    int End,
    float X,
    float Baseline,
    float Width,
    float Ascent,
    float Descent,
    IReadOnlyList<PlacedRun> Runs);
