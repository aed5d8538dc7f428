using System.Numerics;
using SkiaSharp;

namespace Tintaria.Tools.Library.Models;

/// <summary>
/// A closed region flattened into polygons (one per contour), in model units, with the queries the solid needs:
/// inside tests (non-zero winding, the paths' fill rule) and the nearest point of the outline. Both work on the
/// polygons themselves, so they agree exactly with the mesh made from them.
/// </summary>
public sealed class Outline
{
    Outline(IReadOnlyList<Vector2[]> contours, SKRect bounds)
    {
        Contours = contours;
        Bounds = bounds;
    }

    /// <summary>Each contour's points in order, closed (the last point joins the first), no repeated points.</summary>
    public IReadOnlyList<Vector2[]> Contours { get; }

    public SKRect Bounds { get; }

    public float Area => Contours.Sum(c => MathF.Abs(SignedArea(c)));

    /// <summary>Flattens <paramref name="source"/> after <paramref name="toModel"/>, with points about
    /// <paramref name="step"/> apart (at least 16 a contour). Contours too small to matter are dropped.</summary>
    public static Outline Flatten(SKPath source, SKMatrix toModel, float step)
    {
        using var path = new SKPath(source);
        path.Transform(toModel);
        var contours = new List<Vector2[]>();
        using (var measure = new SKPathMeasure(path, forceClosed: true))
        {
            do
            {
                var length = measure.Length;
                if (length <= step * 0.5f)
                {
                    continue;
                }
                var count = Math.Max(16, (int)MathF.Ceiling(length / step));
                var points = new List<Vector2>(count);
                for (var i = 0; i < count; i++)
                {
                    if (measure.GetPosition(length * i / count, out var p))
                    {
                        var v = new Vector2(p.X, p.Y);
                        if (points.Count == 0 || Vector2.DistanceSquared(points[^1], v) > step * step * 1e-4f)
                        {
                            points.Add(v);
                        }
                    }
                }
                if (points.Count >= 3 && MathF.Abs(SignedArea([.. points])) > step * step * 0.5f)
                {
                    contours.Add([.. points]);
                }
            }
            while (measure.NextContour());
        }
        return new Outline(contours, path.Bounds);
    }

    public bool Contains(Vector2 p)
    {
        var winding = 0;
        foreach (var contour in Contours)
        {
            for (var i = 0; i < contour.Length; i++)
            {
                var a = contour[i];
                var b = contour[(i + 1) % contour.Length];
                var side = (b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y);
                if (a.Y <= p.Y)
                {
                    if (b.Y > p.Y && side > 0)
                    {
                        winding++;
                    }
                }
                else if (b.Y <= p.Y && side < 0)
                {
                    winding--;
                }
            }
        }
        return winding != 0;
    }

    /// <summary>The outline point nearest to <paramref name="p"/>, its distance, and the unit direction into the region there.</summary>
    public (Vector2 Point, float Distance, Vector2 Inward) Nearest(Vector2 p)
    {
        var best = float.MaxValue;
        var point = p;
        var tangent = Vector2.UnitX;
        foreach (var contour in Contours)
        {
            for (var i = 0; i < contour.Length; i++)
            {
                var a = contour[i];
                var b = contour[(i + 1) % contour.Length];
                var ab = b - a;
                var lengthSquared = ab.LengthSquared();
                var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0, 1) : 0;
                var q = a + ab * t;
                var d = Vector2.DistanceSquared(p, q);
                if (d < best)
                {
                    best = d;
                    point = q;
                    tangent = lengthSquared > 0 ? ab / MathF.Sqrt(lengthSquared) : tangent;
                }
            }
        }
        var distance = MathF.Sqrt(best);
        Vector2 inward;
        if (distance > 1e-6f)
        {
            inward = (p - point) / distance;
            if (!Contains(p))
            {
                inward = -inward;
            }
        }
        else
        {
            inward = new Vector2(-tangent.Y, tangent.X);
            var probe = MathF.Max(Bounds.Width, Bounds.Height) * 1e-3f;
            if (!Contains(point + inward * probe))
            {
                inward = -inward;
            }
        }
        return (point, distance, inward);
    }

    /// <summary>Positive for counter-clockwise points in a y-up plane.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        var sum = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2;
    }
}
