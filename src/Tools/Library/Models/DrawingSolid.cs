using System.Numerics;
using Tintaria.Tools.Library.Art;

namespace Tintaria.Tools.Library.Models;

/// <summary>
/// A drawing's parts inflated into one relief, symmetric front to back. Each part swells from its outline by a
/// round (circular-arc) profile of its distance to the outline, over a short straight side. Parts are stacked in
/// drawing order: a part lying wholly on earlier ones is draped over their surface (a belly on a body, an eye on a
/// head); any other part is lifted clear of everything drawn before it under it. The back mirrors the front, so the
/// page's colours show on both.
/// </summary>
public sealed class DrawingSolid
{
    /// <summary>How far apart consecutive parts sit where they touch, in metres.</summary>
    const float LayerGap = 0.0004f;

    readonly float[] constantBase;
    readonly bool[] draped;

    DrawingSolid(ModelSpace space, IReadOnlyList<PartSolid> parts)
    {
        Space = space;
        Parts = parts;
        constantBase = new float[parts.Count];
        draped = new bool[parts.Count];
        var cap = space.MinSide * 0.055f;
        Crowns = parts.Select(p => MathF.Min(p.Radius * 0.5f, cap)).ToArray();
        Walls = Crowns.Select(c => MathF.Max(c * 0.3f, space.MinSide * 0.003f)).ToArray();
        for (var j = 0; j < parts.Count; j++)
        {
            var part = parts[j];
            draped[j] = j > 0 && Enumerable.Range(0, part.BoundaryCount).All(k => Covered(j, part.Points[k]));
            if (!draped[j])
            {
                var highest = 0f;
                for (var k = 0; k < part.Points.Count; k++)
                {
                    highest = MathF.Max(highest, Below(j, part.Points[k]));
                }
                constantBase[j] = highest > 0 ? highest + LayerGap : 0;
            }
        }
    }

    public ModelSpace Space { get; }

    public IReadOnlyList<PartSolid> Parts { get; }

    /// <summary>Each part's own swell at its middle.</summary>
    public float[] Crowns { get; }

    /// <summary>Half the height of each part's straight side.</summary>
    public float[] Walls { get; }

    public static DrawingSolid Build(DrawingArt art, ModelSpace space)
    {
        var toModel = space.FromRegion;
        var parts = art.Regions.Select((region, i) => PartSolid.Build(region, i, toModel, space.MinSide)).ToList();
        return new DrawingSolid(space, parts);
    }

    public bool IsDraped(int part) => draped[part];

    /// <summary>Where the part's side starts, at <paramref name="p"/> (the front surface rests on it).</summary>
    public float BaseAt(int part, Vector2 p) => draped[part] ? Below(part, p) + LayerGap : constantBase[part];

    /// <summary>The front surface's height at a point of the part whose distance from the outline is <paramref name="distance"/>.</summary>
    public float FrontAt(int part, Vector2 p, float distance) => BaseAt(part, p) + Walls[part] + Swell(part, distance);

    /// <summary>The circular-arc profile: 0 at the outline, the crown at the inscribed radius, flat beyond.</summary>
    public float Swell(int part, float distance)
    {
        var r = Parts[part].Radius;
        var t = 1 - Math.Clamp(distance / r, 0, 1);
        return Crowns[part] * MathF.Sqrt(MathF.Max(0, 1 - t * t));
    }

    /// <summary>The top of everything drawn before <paramref name="part"/> at <paramref name="p"/> (0 where nothing is).</summary>
    float Below(int part, Vector2 p)
    {
        var top = 0f;
        for (var i = 0; i < part; i++)
        {
            if (Parts[i].Outline.Contains(p))
            {
                top = MathF.Max(top, FrontAt(i, p, Parts[i].Outline.Nearest(p).Distance));
            }
        }
        return top;
    }

    bool Covered(int part, Vector2 p)
    {
        for (var i = 0; i < part; i++)
        {
            if (Parts[i].Outline.Contains(p))
            {
                return true;
            }
        }
        return false;
    }

}
