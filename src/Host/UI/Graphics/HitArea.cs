using Raylib_cs;

namespace Tintaria.Host.UI;

/// <summary>Takes the pointer over its rectangle without drawing anything: the gaps of a scroll view, an invisible
/// tap zone.</summary>
public sealed class HitArea : Graphic
{
    protected override void Draw(UiDrawContext context, in UiFrame frame, Color tint, bool shadowPass)
    {
    }
}
