using System.Numerics;

namespace Tintaria.Engine;

/// <summary>A painting surface a scripted session can colour on, in the page's own pixels. Each call returns null
/// when done, else why it could not be (an unknown colour, say).</summary>
public interface IScriptCanvas
{
    /// <summary>On screen and ready for paint (its page loaded).</summary>
    bool IsReady { get; }

    string? Fill(int x, int y, string colour);

    string? Stroke(string brush, string colour, IReadOnlyList<Vector2> points);

    string? Undo();
}
