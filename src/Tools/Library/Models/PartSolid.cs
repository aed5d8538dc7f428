using System.Numerics;
using SkiaSharp;
using Tintaria.Tools.Library.Art;

namespace Tintaria.Tools.Library.Models;

/// <summary>
/// One region of a drawing made ready to inflate: its outline in model units, a triangulated set of points over its
/// inside (the outline's own points first, then a lattice), each point's distance from the outline and the
/// direction into the region there, and the region's inscribed radius.
/// </summary>
public sealed class PartSolid
{
    PartSolid(ArtRegion region, int index, Outline outline, List<Vector2> points, int boundaryCount, int[] contourStarts,
        List<(int A, int B, int C)> triangles)
    {
        Region = region;
        Index = index;
        Outline = outline;
        Points = points;
        BoundaryCount = boundaryCount;
        ContourStarts = contourStarts;
        Triangles = triangles;
        Distances = new float[points.Count];
        Nearest = new Vector2[points.Count];
        Inward = new Vector2[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var (q, d, inward) = outline.Nearest(points[i]);
            Distances[i] = i < boundaryCount ? 0 : d;
            Nearest[i] = i < boundaryCount ? points[i] : q;
            Inward[i] = inward;
        }
        Radius = Math.Max(Distances.DefaultIfEmpty(0).Max(), 1e-5f);
        var bounds = outline.Bounds;
        Pivot = new Vector2(bounds.MidX, bounds.MidY);
    }

    public ArtRegion Region { get; }

    public string Name => Region.Name;

    public bool ColourBearing => Region.ColourBearing;

    /// <summary>Drawing order: later parts lie over earlier ones.</summary>
    public int Index { get; }

    public Outline Outline { get; }

    public IReadOnlyList<Vector2> Points { get; }

    /// <summary>Points [0, BoundaryCount) are the outline's, contour after contour.</summary>
    public int BoundaryCount { get; }

    /// <summary>Where each contour's points start, plus the end.</summary>
    public int[] ContourStarts { get; }

    public IReadOnlyList<(int A, int B, int C)> Triangles { get; }

    public float[] Distances { get; }

    /// <summary>The outline point nearest each point.</summary>
    public Vector2[] Nearest { get; }

    public Vector2[] Inward { get; }

    /// <summary>The largest distance from the outline: about the radius of the biggest circle inside.</summary>
    public float Radius { get; }

    /// <summary>Centre of the outline's bounds: the part's own origin, so it turns about itself.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Prepares <paramref name="region"/> after <paramref name="toModel"/>; <paramref name="minSide"/> is the
    /// drawing's shorter side in model units, which bounds how fine or coarse the points are.</summary>
    public static PartSolid Build(ArtRegion region, int index, SKMatrix toModel, float minSide)
    {
        var probe = Outline.Flatten(region.Path, toModel, minSide / 300);
        var area = probe.Area;
        var perimeter = probe.Contours.Sum(Perimeter);
        // 2·area/perimeter is the inscribed radius of a disc and half the width of a strip: thin parts get fine points.
        var thickness = perimeter > 0 ? 2 * area / perimeter : minSide;
        var spacing = Math.Clamp(MathF.Min(MathF.Sqrt(area / 900), thickness / 2.5f), minSide / 260, minSide / 45);
        var outline = Outline.Flatten(region.Path, toModel, spacing * 0.6f);
        var points = new List<Vector2>();
        var starts = new List<int>();
        foreach (var contour in outline.Contours)
        {
            starts.Add(points.Count);
            points.AddRange(contour);
        }
        var boundaryCount = points.Count;
        starts.Add(boundaryCount);
        AddLattice(outline, spacing, points);
        var triangles = Delaunay.Triangulate(points)
            .Where(t => Keeps(outline, points, t, spacing))
            .ToList();
        return new PartSolid(region, index, outline, points, boundaryCount, [.. starts], triangles);
    }

    /// <summary>A hexagonal lattice over the inside, kept clear of the outline so no sliver triangles form there.</summary>
    static void AddLattice(Outline outline, float spacing, List<Vector2> points)
    {
        var b = outline.Bounds;
        var rowStep = spacing * 0.8660254f;
        var row = 0;
        for (var y = b.Top + rowStep / 2; y < b.Bottom; y += rowStep, row++)
        {
            for (var x = b.Left + (row % 2 == 0 ? spacing / 2 : spacing); x < b.Right; x += spacing)
            {
                var p = new Vector2(x, y);
                if (outline.Contains(p) && outline.Nearest(p).Distance > spacing * 0.45f)
                {
                    points.Add(p);
                }
            }
        }
    }

    // The triangulation fills the convex hull: keep what lies inside, and nothing that bridges a notch.
    static bool Keeps(Outline outline, List<Vector2> points, (int A, int B, int C) t, float spacing)
    {
        var (a, b, c) = (points[t.A], points[t.B], points[t.C]);
        var limit = spacing * spacing * 6.25f;
        if (Vector2.DistanceSquared(a, b) > limit || Vector2.DistanceSquared(b, c) > limit || Vector2.DistanceSquared(c, a) > limit)
        {
            return false;
        }
        return outline.Contains((a + b + c) / 3);
    }

    static float Perimeter(Vector2[] contour)
    {
        var sum = 0f;
        for (var i = 0; i < contour.Length; i++)
        {
            sum += Vector2.Distance(contour[i], contour[(i + 1) % contour.Length]);
        }
        return sum;
    }
}
