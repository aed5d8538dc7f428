namespace Tintaria.Text;

/// <summary>How one run of text looks. <see cref="Size"/> is an absolute size in pixels set by a size tag;
/// null means the label's own font size.</summary>
public readonly record struct TextStyle(
    TextColor Color,
    bool Bold = false,
    bool Italic = false,
    bool Underline = false,
    float? Size = null)
{
    public static readonly TextStyle Default = new(TextColor.White);
}
