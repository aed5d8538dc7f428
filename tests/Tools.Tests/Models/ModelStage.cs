using System.Numerics;
using Lumo.Capture;
using SkiaSharp;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tools.Library.Models;

namespace Tintaria.Tools.Tests.Models;

/// <summary>A model template made into an object of a fresh world, at rest, wearing a given page as its capture
/// texture, drawn by cameras placed round it.</summary>
sealed class ModelStage : IDisposable
{
    readonly ToolsWindowFixture window;
    readonly List<Asset> assets = [];

    public ModelStage(ToolsWindowFixture window, ModelBuild build, Texture page)
    {
        this.window = window;
        World = new World(1.0 / 60);
        Model = Objects.Instantiate(build.Template);
        foreach (var animator in Model.GetComponentsInChildren<Animator>(includeInactive: true))
        {
            animator.Enabled = false;
        }
        foreach (var capture in Model.GetComponentsInChildren<RC_Get_Texture>(includeInactive: true))
        {
            capture.SetTexture(page);
        }
        assets.Add(page);
    }

    public World World { get; }

    public SceneObject Model { get; }

    /// <summary>Draws the model with an orthographic camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public Shot Render(Vector3 position, Vector3 target, int width, int height, float halfHeight, bool orthographic = true)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = LookRotation(position - target);
        camera.Orthographic = orthographic;
        camera.OrthographicSize = halfHeight;
        camera.FieldOfView = 30;
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 10;
        camera.BackgroundColor = new Vector4(0.1f, 0.1f, 0.12f, 1);
        var texture = new RenderTexture(width, height, depthBuffer: true, "shot");
        assets.Add(texture);
        camera.TargetTexture = texture;
        window.Window.StepFrame(World);
        var shot = new Shot(camera, texture.ReadPixels(), width, height);
        camera.Enabled = false;
        return shot;
    }

    /// <summary>A rotation whose forward (+Z) is <paramref name="backward"/>: cameras look down their -Z.</summary>
    static Quaternion LookRotation(Vector3 backward)
    {
        var z = Vector3.Normalize(backward);
        var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, z));
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    public void Dispose()
    {
        foreach (var asset in assets)
        {
            World.DestroyImmediate(asset);
        }
        World.Dispose();
    }

    /// <summary>One drawn frame: its pixels, rows from the top.</summary>
    public sealed record Shot(Camera Camera, byte[] Rgba, int Width, int Height)
    {
        /// <summary>The colour where the world point <paramref name="world"/> lands.</summary>
        public (int R, int G, int B) At(Vector3 world)
        {
            var v = Camera.WorldToViewportPoint(world);
            var x = Math.Clamp((int)(v.X * Width), 0, Width - 1);
            var y = Math.Clamp((int)((1 - v.Y) * Height), 0, Height - 1);
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        public void Save(string path)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            System.Runtime.InteropServices.Marshal.Copy(Rgba, 0, bitmap.GetPixels(), Rgba.Length);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(path, data.ToArray());
        }
    }
}
