/*
 * Turns a set of 2D points into triangles given as indices into the input list. Triangulate starts
 * from one oversized triangle and inserts the points in list order: it removes the triangles whose
 * circumcircle holds the new point, uses Count to find the rim of the hole, and has Make join each
 * rim edge to the point. Triangles that still touch a corner of the oversized one are dropped at
 * the end.
 */
using System.Numerics;

namespace Tintaria.Tools.Library.Models;

/// <summary>Bowyer–Watson Delaunay triangulation of a point set; triangles come out counter-clockwise (y up).</summary>
public static class Delaunay
{
    public static List<(int A, int B, int C)> Triangulate(IReadOnlyList<Vector2> points)
    {
        var n = points.Count;
        if (n < 3)
        {
            return [];
        }
        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        // Scaled well past the points' extent so that the starting triangle encloses them: an
        // extent of 10 gives 201. The added 1 keeps that triangle from collapsing when all points
        // coincide.
        var size = MathF.Max(max.X - min.X, max.Y - min.Y) * 20 + 1;
        var mid = (min + max) / 2;
        // Doubles keep the circumcircle tests stable for the close points of an outline.
        var p = new List<(double X, double Y)>(n + 3);
        p.AddRange(points.Select(v => ((double)v.X, (double)v.Y)));
        p.Add((mid.X - size, mid.Y - size));
        p.Add((mid.X + size, mid.Y - size));
        p.Add((mid.X, mid.Y + size));
        var triangles = new List<Triangle> { Make(p, n, n + 1, n + 2) };
        var edges = new Dictionary<(int, int), int>();
        for (var i = 0; i < n; i++)
        {
            var (x, y) = p[i];
            edges.Clear();
            // Running backwards lets the last triangle fill a removed slot, since that one has
            // already been tested against this point.
            for (var t = triangles.Count - 1; t >= 0; t--)
            {
                var tri = triangles[t];
                var dx = x - tri.Cx;
                var dy = y - tri.Cy;
                if (dx * dx + dy * dy < tri.R2)
                {
                    Count(edges, tri.A, tri.B);
                    Count(edges, tri.B, tri.C);
                    Count(edges, tri.C, tri.A);
                    triangles[t] = triangles[^1];
                    triangles.RemoveAt(triangles.Count - 1);
                }
            }
            foreach (var ((a, b), count) in edges)
            {
                if (count == 1)
                {
                    triangles.Add(Make(p, a, b, i));
                }
            }
        }
        return triangles.Where(t => t.A < n && t.B < n && t.C < n).Select(t => (t.A, t.B, t.C)).ToList();
    }

    // An edge shared by two removed triangles is inside the cavity; one seen once is on its rim.
    static void Count(Dictionary<(int, int), int> edges, int a, int b)
    {
        var key = a < b ? (a, b) : (b, a);
        edges[key] = edges.GetValueOrDefault(key) + 1;
    }

    static Triangle Make(List<(double X, double Y)> p, int a, int b, int c)
    {
        var (ax, ay) = p[a];
        var (bx, by) = p[b];
        var (cx, cy) = p[c];
        // Sorted edge keys lose their direction, so winding is restored here: (0,0), (0,1), (1,0)
        // gives -1, and b and c swap.
        var cross = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        if (cross < 0)
        {
            (b, c) = (c, b);
            (bx, by, cx, cy) = (cx, cy, bx, by);
        }
        var d = 2 * (ax * (by - cy) + bx * (cy - ay) + cx * (ay - by));
        // Nearly collinear corners have no usable circumcircle; the huge squared radius makes the
        // next inserted point remove this triangle.
        if (Math.Abs(d) < 1e-18)
        {
            return new Triangle(a, b, c, ax, ay, double.MaxValue);
        }
        var a2 = ax * ax + ay * ay;
        var b2 = bx * bx + by * by;
        var c2 = cx * cx + cy * cy;
        var ux = (a2 * (by - cy) + b2 * (cy - ay) + c2 * (ay - by)) / d;
        var uy = (a2 * (cx - bx) + b2 * (ax - cx) + c2 * (bx - ax)) / d;
        return new Triangle(a, b, c, ux, uy, (ax - ux) * (ax - ux) + (ay - uy) * (ay - uy));
    }

    readonly record struct Triangle(int A, int B, int C, double Cx, double Cy, double R2);
}
