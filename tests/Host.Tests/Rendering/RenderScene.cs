/*
 * Gives a rendering test its own world, stepped at 1/60 s, and draws it through a window that
 * other tests share. Helpers create cameras, materials, quads and textures and pass the assets
 * they make through Keep, which records them for Dispose. A test places its objects, calls Step to
 * draw frames, then reads a camera's texture with Pixel and compares the result with Rgba. Dispose
 * must come last, since it destroys the kept assets as well as the world.
 */
using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host.Tests;

/// <summary>A fresh world drawn by the shared window, with helpers to place cameras and flat coloured things.</summary>
sealed class RenderScene : IDisposable
{
    public static readonly Vector4 Red = new(1, 0, 0, 1);
    public static readonly Vector4 Green = new(0, 1, 0, 1);
    public static readonly Vector4 Blue = new(0, 0, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);

    readonly WindowFixture window;
    readonly List<Asset> assets = [];

    public RenderScene(WindowFixture window)
    {
        this.window = window;
        World = new World(1.0 / 60);
    }

    public World World { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            window.Window.StepFrame(World);
        }
    }

    /// <summary>
    /// Records the asset for destruction in Dispose and hands it back, so creation can be wrapped
    /// in place. An asset kept twice would be destroyed twice.
    /// </summary>
    public T Keep<T>(T asset) where T : Asset
    {
        assets.Add(asset);
        return asset;
    }

    /// <summary>An orthographic camera at z = 10 looking down -Z into its own render texture, clearing to black.</summary>
    public Camera OrthoCamera(string name, int size = 64, float halfHeight = 1, float depth = 0)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 10);
        camera.Orthographic = true;
        // Half the view's height in world units: with the defaults, 2 units cover 64 rows, so one
        // unit is 32 pixels and the world origin lands at pixel (32, 32).
        camera.OrthographicSize = halfHeight;
        camera.Depth = depth;
        camera.BackgroundColor = Black;
        camera.TargetTexture = Keep(new RenderTexture(size, size, depthBuffer: true, name));
        return camera;
    }

    public Material Unlit(Vector4 color, Texture? texture = null)
    {
        var material = Keep(new Material(Shader.Find("Unlit/Texture")!));
        material.Color = color;
        material.MainTexture = texture;
        return material;
    }

    /// <summary>A quad facing +Z at <paramref name="position"/>, scaled to <paramref name="size"/>.</summary>
    public MeshRenderer Quad(string name, Material material, Vector3 position, Vector2 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size, 1);
        o.AddComponent<MeshFilter>().SharedMesh = Keep(MeshShapes.Quad());
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>The pixel at (x, y), rows from the top, as 0..255 RGBA.</summary>
    public static (int R, int G, int B, int A) Pixel(RenderTexture texture, int x, int y)
    {
        var pixels = texture.ReadPixels();
        // Four bytes per pixel, row after row: (32, 32) in a texture 64 wide starts at byte (32 *
        // 64 + 32) * 4 = 8320.
        var i = (y * texture.Width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>
    /// The casts truncate, so 0.5 becomes 127; the constants above, made of 0 and 1, convert
    /// exactly.
    /// </summary>
    public static (int R, int G, int B, int A) Rgba(Vector4 c) =>
        ((int)(c.X * 255), (int)(c.Y * 255), (int)(c.Z * 255), (int)(c.W * 255));

    public Texture Pixels(int width, int height, params Vector4[] colors)
    {
        // Pixels without a colour stay transparent black, and more colours than width * height
        // would run past the array.
        var bytes = new byte[width * height * 4];
        for (var i = 0; i < colors.Length; i++)
        {
            var (r, g, b, a) = Rgba(colors[i]);
            bytes[i * 4] = (byte)r;
            bytes[i * 4 + 1] = (byte)g;
            bytes[i * 4 + 2] = (byte)b;
            bytes[i * 4 + 3] = (byte)a;
        }
        return Keep(new Texture(width, height, bytes) { Filter = Raylib_cs.TextureFilter.Point });
    }

    public void Dispose()
    {
        // Assets go first because their destruction runs through the world, which has to be alive
        // for it.
        foreach (var asset in assets)
        {
            World.DestroyImmediate(asset);
        }
        World.Dispose();
    }
}
