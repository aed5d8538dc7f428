namespace Tintaria.Engine;

/// <summary>Something that shows text on screen (a label).</summary>
public interface ITextDisplay
{
    /// <summary>The text as the user reads it, without mark-up.</summary>
    string DisplayedText { get; }

    bool IsVisible { get; }
}
