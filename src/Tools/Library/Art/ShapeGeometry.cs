/*
 * Turns a ShapeDefinition into one or more Skia paths. BasePath builds the plain outline, and
 * Paths rotates it and then mirrors or repeats it. Check builds the same outline only to test it;
 * Paths does no such validation itself. The order of the returned paths matters, because
 * DrawingArt numbers region names by it and stacks later regions over earlier ones.
 */
using SkiaSharp;
using Tintaria.Tools.Library.Definitions;

namespace Tintaria.Tools.Library.Art;

/// <summary>Turns an authored outline into Skia paths in grid units: the shape itself, turned, then its copies.</summary>
public static class ShapeGeometry
{
    /// <summary>The outline and its copies (a mirror image, or the turned repeats), in that order.</summary>
    public static IReadOnlyList<SKPath> Paths(ShapeDefinition shape)
    {
        var basePath = BasePath(shape);
        if (shape.Rotate != 0)
        {
            // The pivot is the middle of Skia's path bounds, which include curve control points,
            // so it can lie off the visible centre of a curved outline.
            var bounds = basePath.Bounds;
            basePath.Transform(SKMatrix.CreateRotationDegrees(shape.Rotate, bounds.MidX, bounds.MidY));
        }
        var paths = new List<SKPath> { basePath };
        if (shape.Mirror is { } axis)
        {
            var mirrored = new SKPath(basePath);
            // Maps x to 2 * axis - x and leaves y alone: with the axis at 50, x 30 becomes 70.
            mirrored.Transform(new SKMatrix(-1, 0, 2 * axis, 0, 1, 0, 0, 0, 1));
            paths.Add(mirrored);
        }
        if (shape.Repeat is { } repeat)
        {
            // Repeats replace what the list held, so the result is exactly repeat.Count copies.
            // The unturned base shape is among them only where a copy has no offset or angle.
            paths.Clear();
            for (var k = 0; k < repeat.Count; k++)
            {
                var copy = new SKPath(basePath);
                // Step wins when both Step and Around are given. Copy 0 of a step stays in place.
                if (repeat.Step is [var dx, var dy])
                {
                    copy.Transform(SKMatrix.CreateTranslation(dx * k, dy * k));
                }
                else if (repeat.Around is [var cx, var cy])
                {
                    // Both ends are included: 0 to 270 with 4 copies gives 0, 90, 180 and 270,
                    // whereas 0 to 360 would lay the last copy on the first. A single copy takes
                    // From, as count - 1 would be zero.
                    var angle = repeat.Count == 1 ? repeat.From : repeat.From + (repeat.To - repeat.From) * k / (repeat.Count - 1);
                    copy.Transform(SKMatrix.CreateRotationDegrees(angle, cx, cy));
                }
                paths.Add(copy);
            }
            // Only the copies are returned here, so the base path can go; without a repeat it is
            // itself in the list and must stay alive.
            basePath.Dispose();
        }
        return paths;
    }

    /// <summary>Throws when the outline does not set exactly one well-formed shape.</summary>
    public static void Check(ShapeDefinition shape, string drawing)
    {
        var set = new object?[] { shape.Path, shape.Ellipse, shape.Circle, shape.Rect, shape.Poly, shape.Flower, shape.Star }
            .Count(value => value is not null);
        if (set != 1)
        {
            throw new DefinitionException($"An outline of {drawing} sets {set} shapes; it needs exactly one.");
        }
        if (shape.Repeat is { } repeat && (repeat.Count < 1 || (repeat.Around is not { Length: 2 } && repeat.Step is not { Length: 2 })))
        {
            throw new DefinitionException($"A repeat in {drawing} needs a count and either a centre point or a step.");
        }
        using var path = BasePath(shape);
        // Also catches arrays of the wrong length: an Ellipse of three numbers matches no case in
        // BasePath and leaves the path empty.
        if (path.IsEmpty)
        {
            throw new DefinitionException($"An outline of {drawing} is empty or cannot be read.");
        }
    }

    static SKPath BasePath(ShapeDefinition shape)
    {
        if (shape.Path is { } data)
        {
            // Unreadable path data becomes an empty path, which Check reports as a
            // DefinitionException.
            return SKPath.ParseSvgPathData(data) ?? new SKPath();
        }
        var path = new SKPath();
        switch (shape)
        {
            case { Ellipse: [var cx, var cy, var rx, var ry] }:
                path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
                break;
            case { Circle: [var cx, var cy, var r] }:
                path.AddCircle(cx, cy, r);
                break;
            case { Rect: [var x, var y, var w, var h] }:
                path.AddRect(new SKRect(x, y, x + w, y + h));
                break;
            case { Rect: [var x, var y, var w, var h, var r] }:
                path.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
                break;
            case { Poly: { Length: >= 6 } poly } when poly.Length % 2 == 0:
                path.AddPoly(Enumerable.Range(0, poly.Length / 2).Select(i => new SKPoint(poly[2 * i], poly[2 * i + 1])).ToArray(), close: true);
                break;
            case { Flower: [var cx, var cy, var r, var bumps, var depth] }:
                AddFlower(path, cx, cy, r, (int)bumps, depth);
                break;
            case { Star: [var cx, var cy, var outer, var inner, var points] }:
                MotifShapes.AddStar(path, cx, cy, outer, inner, Math.Max((int)points, 3));
                break;
        }
        return path;
    }

    /// <summary>A circle of <paramref name="bumps"/> outward arcs, each bulging <paramref name="depth"/> past the radius.</summary>
    static void AddFlower(SKPath path, float cx, float cy, float r, int bumps, float depth)
    {
        // At least 3 bumps keeps step / 2 at 60 degrees or less; with 2 the cosine below would be
        // practically zero and the control point would fly off.
        bumps = Math.Max(bumps, 3);
        SKPoint At(double angle, float radius) => new(cx + radius * (float)Math.Cos(angle), cy + radius * (float)Math.Sin(angle));
        var step = 2 * Math.PI / bumps;
        var start = -Math.PI / 2;
        path.MoveTo(At(start, r));
        for (var i = 0; i < bumps; i++)
        {
            var a0 = start + i * step;
            // A quadratic curve passes only halfway to its control point, hence twice the depth.
            // With r 10, depth 2 and 6 bumps the control lies at about 16.2 and the arc peaks near
            // 12.4.
            var control = At(a0 + step / 2, (r + 2 * depth) / (float)Math.Cos(step / 2));
            path.QuadTo(control, At(a0 + step, r));
        }
        path.Close();
    }
}
