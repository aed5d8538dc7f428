using System.Numerics;

namespace Tintaria.Host;

/// <summary>Ready-made meshes; triangles run counter-clockwise seen from outside, coordinates (0, 0) at the bottom left.</summary>
public static class MeshShapes
{
    /// <summary>A 1×1 square in the x-y plane, centred, facing +Z.</summary>
    public static Mesh Quad(string name = "Quad")
    {
        var b = new Builder();
        b.Face(Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
        return b.Build(name);
    }

    /// <summary>
    /// A square of <paramref name="size"/> in the x-z plane, centred, facing +Y, split into
    /// <paramref name="divisions"/>² cells. u runs along +x and v along -z, so seen from above with -z at the
    /// top the picture stands upright.
    /// </summary>
    public static Mesh Plane(float size = 10f, int divisions = 10, string name = "Plane")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(divisions, 1);
        var b = new Builder();
        var n = divisions + 1;
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var u = (float)i / divisions;
                var v = (float)j / divisions;
                b.Vertex(new Vector3((u - 0.5f) * size, 0, (0.5f - v) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (var j = 0; j < divisions; j++)
        {
            for (var i = 0; i < divisions; i++)
            {
                var a = j * n + i;
                b.Triangle(a, a + 1, a + n + 1);
                b.Triangle(a, a + n + 1, a + n);
            }
        }
        return b.Build(name);
    }

    /// <summary>A unit cube, centred, each face with its own coordinates 0 to 1.</summary>
    public static Mesh Cube(string name = "Cube")
    {
        var b = new Builder();
        var h = 0.5f;
        b.Face(Vector3.UnitZ * h, Vector3.UnitX * h, Vector3.UnitY * h);
        b.Face(-Vector3.UnitZ * h, -Vector3.UnitX * h, Vector3.UnitY * h);
        b.Face(Vector3.UnitX * h, -Vector3.UnitZ * h, Vector3.UnitY * h);
        b.Face(-Vector3.UnitX * h, Vector3.UnitZ * h, Vector3.UnitY * h);
        b.Face(Vector3.UnitY * h, Vector3.UnitX * h, -Vector3.UnitZ * h);
        b.Face(-Vector3.UnitY * h, Vector3.UnitX * h, Vector3.UnitZ * h);
        return b.Build(name);
    }

    /// <summary>A sphere of diameter 1, centred, in latitude and longitude bands.</summary>
    public static Mesh Sphere(int longitude = 24, int latitude = 16, string name = "Sphere")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(longitude, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(latitude, 2);
        var b = new Builder();
        for (var j = 0; j <= latitude; j++)
        {
            var theta = MathF.PI * j / latitude;
            for (var i = 0; i <= longitude; i++)
            {
                var phi = 2 * MathF.PI * i / longitude;
                var normal = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(normal * 0.5f, normal, new Vector2((float)i / longitude, 1 - (float)j / latitude));
            }
        }
        var row = longitude + 1;
        for (var j = 0; j < latitude; j++)
        {
            for (var i = 0; i < longitude; i++)
            {
                var a = j * row + i;
                if (j > 0)
                {
                    b.Triangle(a, a + row, a + 1);
                }
                if (j < latitude - 1)
                {
                    b.Triangle(a + 1, a + row, a + row + 1);
                }
            }
        }
        return b.Build(name);
    }

    sealed class Builder
    {
        readonly List<Vector3> positions = [];
        readonly List<Vector3> normals = [];
        readonly List<Vector2> uvs = [];
        readonly List<int> indices = [];

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        public void Triangle(int a, int b, int c) => indices.AddRange([a, b, c]);

        /// <summary>A square around <paramref name="center"/> spanning ±u and ±v, facing u × v.</summary>
        public void Face(Vector3 center, Vector3 u, Vector3 v)
        {
            var n = Vector3.Normalize(Vector3.Cross(u, v));
            var first = positions.Count;
            Vertex(center - u - v, n, new Vector2(0, 0));
            Vertex(center + u - v, n, new Vector2(1, 0));
            Vertex(center + u + v, n, new Vector2(1, 1));
            Vertex(center - u + v, n, new Vector2(0, 1));
            Triangle(first, first + 1, first + 2);
            Triangle(first, first + 2, first + 3);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(positions.ToArray());
            mesh.SetNormals(normals.ToArray());
            mesh.SetUVs(0, uvs.ToArray());
            mesh.SetTriangles(indices.ToArray());
            return mesh;
        }
    }
}
