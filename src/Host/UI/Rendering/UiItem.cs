namespace Tintaria.Host.UI;

/// <summary>One graphic to draw (and to hit-test) this frame, in drawing order.</summary>
/// <param name="Alpha">The frame's alpha times the graphic's own.</param>
public readonly record struct UiItem(Graphic Graphic, UiFrame Frame, float Alpha);
