using Raylib_cs;

namespace Tintaria.Host.UI;

/// <summary>The state of one UI drawing pass: the scissor rectangle in force. Raylib's scissor does not nest, so
/// clips are intersected here and set as one rectangle.</summary>
public sealed class UiDrawContext
{
    Rectangle? scissor;

    public Rectangle? Clip => scissor;

    /// <summary>Draws <paramref name="draw"/> clipped to <paramref name="extra"/> as well as to the clip in force.</summary>
    public void WithClip(Rectangle extra, Action draw)
    {
        var previous = scissor;
        SetClip(UiRects.Intersect(previous, extra));
        draw();
        SetClip(previous);
    }

    internal void SetClip(Rectangle? clip)
    {
        if (UiRects.Same(clip, scissor))
        {
            return;
        }
        if (scissor is not null)
        {
            Raylib.EndScissorMode();
        }
        scissor = clip;
        if (clip is { } c)
        {
            var left = (int)MathF.Floor(c.X);
            var top = (int)MathF.Floor(c.Y);
            Raylib.BeginScissorMode(left, top, (int)MathF.Ceiling(c.X + c.Width) - left, (int)MathF.Ceiling(c.Y + c.Height) - top);
        }
    }

    internal void End() => SetClip(null);
}
