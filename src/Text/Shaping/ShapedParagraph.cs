namespace Tintaria.Text;

/// <summary>The text between two line breaks, shaped. <see cref="BreakStyle"/> is the style in force at the
/// paragraph's end; an empty paragraph takes its line height from it.</summary>
public sealed record ShapedParagraph(string Text, IReadOnlyList<ShapedRun> Runs, TextStyle BreakStyle);
