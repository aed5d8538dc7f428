/*
 * Checks particle counts and positions, soft particle drawing, skinning, and a mixed scene, all
 * through the shared window. The particle count and space tests call Simulate directly and draw
 * nothing, while the others step frames and read pixels back, from a camera's render texture or,
 * for the mixed scene, from the screen itself. A RenderScene declared with using owns the world in
 * each test, so it has to be created before any scene object and is disposed at the end. Expected
 * pixel columns follow from the default orthographic camera, where one world unit is 32 pixels.
 */
using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host.Tests;

/// <summary>Particles, skinning and a small scene with every kind of content together.</summary>
[Collection("Window")]
public sealed class SceneContentTests(WindowFixture window)
{
    [Fact]
    public void SmokeEmitsAtItsRateUpToTheCapAndFadesAfterStop()
    {
        using var scene = new RenderScene(window);
        var smoke = new SceneObject("smoke").AddComponent<ParticleSystem>();
        smoke.EmissionRate = 30;
        smoke.StartLifetime = 1;
        smoke.MaxParticles = 20;

        // 30 per second for 0.5 s gives 15. Another 0.3 s would add 9 and reach 24, so the cap of
        // 20 is what shows; at 0.8 s in total no particle has yet outlived its 1 s lifetime.
        smoke.Simulate(0.5f);
        Assert.Equal(15, smoke.ParticleCount);
        smoke.Simulate(0.3f);
        Assert.Equal(20, smoke.ParticleCount);

        smoke.Stop();
        // Just longer than the lifetime, so even the youngest particle expires, and after Stop
        // nothing replaces it.
        smoke.Simulate(1.01f);
        Assert.Equal(0, smoke.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 3f)]
    public void LocalParticlesMoveWithTheEmitterAndWorldOnesStay(ParticleSpace space, float expectedX)
    {
        using var scene = new RenderScene(window);
        var smoke = new SceneObject("smoke").AddComponent<ParticleSystem>();
        smoke.SimulationSpace = space;
        // No speed and no steady emission leave one motionless particle, so its position depends
        // on the simulation space alone.
        smoke.StartSpeed = 0;
        smoke.EmissionRate = 0;
        smoke.Emit(1);

        // The emitter moves only after the particle exists: a world-space particle stays at x = 0,
        // a local one is carried along to x = 3.
        smoke.Transform.Position = new Vector3(3, 0, 0);
        smoke.Simulate(0.1f);

        Assert.Equal(expectedX, smoke.Bounds.Center.X, 4);
    }

    [Fact]
    public void SmokeIsDrawnSoftly()
    {
        using var scene = new RenderScene(window);
        var smoke = new SceneObject("smoke").AddComponent<ParticleSystem>();
        smoke.StartSpeed = 0;
        // At 32 pixels per unit the puff is about 51 pixels wide, reaching some 25 pixels from the
        // centre at (32, 32). Column 44 is 12 pixels out, roughly half way to the edge, and (2, 2)
        // lies outside.
        smoke.StartSize = smoke.EndSize = 1.6f;
        smoke.StartColor = smoke.EndColor = Vector4.One;
        smoke.EmissionRate = 0;
        smoke.Emit(1);
        var camera = scene.OrthoCamera("camera");
        scene.Step();

        var texture = camera.TargetTexture!;
        var middle = RenderScene.Pixel(texture, 32, 32).R;
        var halfway = RenderScene.Pixel(texture, 44, 32).R;
        Assert.True(middle > 200, $"middle {middle}");
        // The value has to be visible yet at least 40 darker than the middle; a disc of even
        // brightness would fail here.
        Assert.InRange(halfway, 10, middle - 40);
        Assert.Equal(0, RenderScene.Pixel(texture, 2, 2).R);
    }

    [Fact]
    public void SkinnedMeshFollowsItsBone()
    {
        using var scene = new RenderScene(window);
        var mesh = scene.Keep(MeshShapes.Quad());
        // Ties all vertices fully to the single bone. With an identity bind pose they take on the
        // bone's own transform, and as the body stays at the origin, any shift comes from the
        // bone.
        mesh.BoneWeights = [.. Enumerable.Repeat(new BoneWeight(0, 1), mesh.VertexCount)];
        mesh.BindPoses = [Matrix4x4.Identity];
        var bone = new SceneObject("bone");
        var body = new SceneObject("body");
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [bone.Transform];
        skin.SharedMaterial = scene.Unlit(RenderScene.Red);
        var camera = scene.OrthoCamera("camera");

        bone.Transform.Position = new Vector3(0.6f, 0, 0);
        scene.Step();

        Assert.Equal(0.6f, skin.Bounds.Center.X, 4);
        // The bone's 0.6 units are about 19 pixels, which puts the quad's centre near column 51;
        // column 12 is far to its left and stays background.
        Assert.Equal(RenderScene.Rgba(RenderScene.Red), RenderScene.Pixel(camera.TargetTexture!, 52, 32));
        Assert.Equal(RenderScene.Rgba(RenderScene.Black), RenderScene.Pixel(camera.TargetTexture!, 12, 32));
    }

    /// <summary>
    /// A lit cube, a textured quad, smoke and a render texture on a quad, drawn to the screen. With
    /// TINTARIA_RENDER_SNAPSHOT set to a folder the picture is saved there to look at.
    /// </summary>
    [Fact]
    public void DemoSceneDrawsEveryKindOfContent()
    {
        using var scene = new RenderScene(window);
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 1, 6);
        camera.Transform.LocalEulerAngles = new Vector3(-8, 0, 0);
        camera.BackgroundColor = new Vector4(0.1f, 0.12f, 0.18f, 1);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.LocalEulerAngles = new Vector3(-50, -30, 0);

        var cube = new SceneObject("Cube");
        cube.Transform.Position = new Vector3(-1.6f, 0.6f, 0);
        cube.Transform.LocalEulerAngles = new Vector3(25, 35, 0);
        cube.AddComponent<MeshFilter>().SharedMesh = scene.Keep(MeshShapes.Cube());
        var lit = scene.Keep(new Material(Shader.Find("Legacy Shaders/Diffuse")!));
        lit.Color = new Vector4(0.9f, 0.5f, 0.2f, 1);
        cube.AddComponent<MeshRenderer>().SharedMaterial = lit;

        var checker = scene.Pixels(2, 2, RenderScene.Red, Vector4.One, Vector4.One, RenderScene.Blue);
        scene.Quad("Textured", scene.Unlit(Vector4.One, checker), new Vector3(0, 0.6f, 0), new Vector2(1.2f, 1.2f));

        // A second camera films the checker quad into a texture shown on a third quad.
        var film = scene.OrthoCamera("Film", size: 128, halfHeight: 0.8f, depth: -1);
        // Moves the camera in front of the checker. It sees 0.8 units either side of its centre
        // while the checker reaches only 0.6, which leaves a green border in the film.
        film.Transform.Position = new Vector3(0, 0.6f, 5);
        film.BackgroundColor = new Vector4(0.2f, 0.6f, 0.3f, 1);
        scene.Quad("Monitor", scene.Unlit(Vector4.One, film.TargetTexture), new Vector3(1.7f, 0.6f, 0), new Vector2(1.2f, 1.2f));

        var smoke = new SceneObject("Smoke");
        smoke.Transform.Position = new Vector3(0, -1, 0.5f);
        smoke.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var puffs = smoke.AddComponent<ParticleSystem>();
        puffs.Seed = 7;
        puffs.EmissionRate = 20;
        puffs.StartSpeed = 0.6f;
        puffs.Acceleration = new Vector3(0.2f, 0, 0);

        // 90 frames are 1.5 s, enough for about 30 puffs at 20 per second; the check below asks
        // for more than 20.
        scene.Step(90);

        // The picture is saved ahead of the asserts, so a failing run still leaves one to look at.
        var folder = Environment.GetEnvironmentVariable("TINTARIA_RENDER_SNAPSHOT");
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
            window.Window.SaveScreenshot(Path.Combine(folder, "render-demo.png"));
        }
        var screen = ScreenPixels();
        Assert.NotEqual(Background(screen, 320, 240), Background(screen, 5, 5));
        Assert.True(puffs.ParticleCount > 20);
        // The monitor quad shows the film camera's green background around the filmed checker.
        var monitor = camera.WorldToScreenPoint(new Vector3(1.7f + 0.55f, 0.6f, 0));
        // The film is 1.6 units wide and shown on a quad of 1.2, so the checker covers 1.2 / 1.6 *
        // 1.2 = 0.9 of it, or 0.45 either side of the centre. The sample at 0.55 falls between the
        // checker's edge and the quad's edge at 0.6.
        var (r, g, b) = Background(screen, (int)monitor.X, (int)monitor.Y);
        Assert.True(g > r && g > b, $"monitor edge shows ({r}, {g}, {b})");
    }

    /// <summary>
    /// Copies the screen into a managed array, because the image's own memory is released in the
    /// finally block before the caller reads a pixel.
    /// </summary>
    static (byte[] Pixels, int Width) ScreenPixels()
    {
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            // The conversion guarantees four bytes per pixel, which the copied length and the
            // index in Background rely on.
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            unsafe
            {
                return (new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(), image.Width);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Reads the colour at any given point, leaving out alpha. Coordinates are not checked, so x
    /// beyond the width silently reads from the next row.
    /// </summary>
    static (int R, int G, int B) Background((byte[] Pixels, int Width) screen, int x, int y)
    {
        var i = (y * screen.Width + x) * 4;
        return (screen.Pixels[i], screen.Pixels[i + 1], screen.Pixels[i + 2]);
    }
}
