namespace Tintaria.Text;

/// <summary>A stretch of text in one style. A line break is a run of its own whose text is "\n".</summary>
public sealed record TextRun(string Text, TextStyle Style)
{
    public const string LineBreakText = "\n";

    public bool IsLineBreak => Text == LineBreakText;
}
