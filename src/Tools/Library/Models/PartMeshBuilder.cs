using System.Numerics;
using Tintaria.Host;

namespace Tintaria.Tools.Library.Models;

/// <summary>
/// Makes the mesh of one inflated part: the front surface, the mirrored back and the side between them, each with
/// its own vertices so the normals stay sharp where they meet. Every vertex's texture coordinate is its place on the
/// drawing, nudged just inside the region where it lies close to the printed outline, so the ink line never tints
/// the rim and the sides wear the region's colour. Positions are relative to the part's pivot.
/// </summary>
public static class PartMeshBuilder
{
    /// <summary>How far inside the outline the texture is read near the edge: half the printed line and as much again.</summary>
    public const float InkInset = 0.0012f;

    public static Mesh Build(DrawingSolid solid, int index, string name)
    {
        var part = solid.Parts[index];
        var space = solid.Space;
        var pivot = part.Pivot;
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var inset = MathF.Min(InkInset, part.Radius * 0.6f);

        Vector2 Uv(int k)
        {
            var d = part.Distances[k];
            var p = d < inset ? part.Nearest[k] + part.Inward[k] * inset : part.Points[k];
            return space.TextureCoordinate(p);
        }

        // Front and back share the point set; the back winds the other way.
        var count = part.Points.Count;
        var heights = new float[count];
        for (var k = 0; k < count; k++)
        {
            heights[k] = solid.FrontAt(index, part.Points[k], part.Distances[k]);
        }
        foreach (var side in new[] { 1f, -1f })
        {
            var start = positions.Count;
            for (var k = 0; k < count; k++)
            {
                var p = part.Points[k] - pivot;
                positions.Add(new Vector3(p.X, p.Y, side * heights[k]));
                uvs.Add(Uv(k));
            }
            foreach (var (a, b, c) in part.Triangles)
            {
                triangles.Add(start + a);
                triangles.Add(start + (side > 0 ? b : c));
                triangles.Add(start + (side > 0 ? c : b));
            }
        }
        AddSides(solid, index, inset, positions, uvs, triangles);

        var mesh = new Mesh(name);
        mesh.SetVertices(positions.ToArray());
        mesh.SetUVs(0, uvs.ToArray());
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A band round every contour from the front rim to the back rim, facing out of the region.</summary>
    static void AddSides(DrawingSolid solid, int index, float inset, List<Vector3> positions, List<Vector2> uvs, List<int> triangles)
    {
        var part = solid.Parts[index];
        var probe = solid.Space.MinSide * 1e-3f;
        for (var c = 0; c + 1 < part.ContourStarts.Length; c++)
        {
            var first = part.ContourStarts[c];
            var length = part.ContourStarts[c + 1] - first;
            var start = positions.Count;
            for (var i = 0; i <= length; i++)
            {
                var k = first + i % length;
                var q = part.Points[k];
                var rim = solid.BaseAt(index, q) + solid.Walls[index];
                var p = q - part.Pivot;
                var uv = solid.Space.TextureCoordinate(q + part.Inward[k] * inset);
                positions.Add(new Vector3(p.X, p.Y, rim));
                positions.Add(new Vector3(p.X, p.Y, -rim));
                uvs.Add(uv);
                uvs.Add(uv);
            }
            for (var i = 0; i < length; i++)
            {
                var a = part.Points[first + i];
                var b = part.Points[first + (i + 1) % length];
                var edge = b - a;
                var outward = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
                if (part.Outline.Contains((a + b) / 2 + outward * probe))
                {
                    outward = -outward;
                }
                var (af, ab, bf, bb) = (start + 2 * i, start + 2 * i + 1, start + 2 * i + 2, start + 2 * i + 3);
                var normal = Vector3.Cross(positions[ab] - positions[af], positions[bb] - positions[af]);
                var facesOut = normal.X * outward.X + normal.Y * outward.Y >= 0;
                triangles.AddRange(facesOut ? [af, ab, bb, af, bb, bf] : [af, bb, ab, af, bf, bb]);
            }
        }
    }
}
