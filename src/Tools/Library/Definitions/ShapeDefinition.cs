namespace Tintaria.Tools.Library.Definitions;

/// <summary>
/// One outline in drawing-grid units (the grid's width and height have the book's region proportions). Exactly
/// one of the shape fields is set; the transforms apply in this order: rotate about the shape's centre, then
/// copies (mirror, repeat).
/// </summary>
public class ShapeDefinition
{
    /// <summary>SVG path data.</summary>
    public string? Path { get; init; }

    /// <summary>cx, cy, rx, ry.</summary>
    public float[]? Ellipse { get; init; }

    /// <summary>cx, cy, r.</summary>
    public float[]? Circle { get; init; }

    /// <summary>x, y, width, height and an optional corner radius.</summary>
    public float[]? Rect { get; init; }

    /// <summary>x1, y1, x2, y2, … a closed polygon.</summary>
    public float[]? Poly { get; init; }

    /// <summary>cx, cy, r, bumps, depth: a circle with a scalloped edge (manes, clouds, beards, flowers).</summary>
    public float[]? Flower { get; init; }

    /// <summary>cx, cy, outer radius, inner radius, points.</summary>
    public float[]? Star { get; init; }

    /// <summary>Degrees clockwise about the centre of the shape's bounds.</summary>
    public float Rotate { get; init; }

    /// <summary>When set, a second copy mirrored about the vertical line x = Mirror.</summary>
    public float? Mirror { get; init; }

    /// <summary>When set, copies turned about a point.</summary>
    public RepeatDefinition? Repeat { get; init; }
}
