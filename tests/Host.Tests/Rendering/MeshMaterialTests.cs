/*
 * Tests meshes, materials and shaders, mostly by drawing a quad and reading back a pixel whose
 * colour shows which mesh data, material or texture was used. Several tests turn on ownership:
 * reading Material on a renderer, or Mesh on a filter, gives the component a copy of its own that
 * is destroyed with it, while a shared material is left alone. Copied properties and channel
 * lengths are checked without drawing.
 */
using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host.Tests;

/// <summary>Meshes whose coordinates change every frame, material copies and texture properties.</summary>
[Collection("Window")]
public sealed class MeshMaterialTests(WindowFixture window)
{
    [Fact]
    public void CoordinatesRewrittenBeforeEachFrameSampleWhereTheyPoint()
    {
        using var scene = new RenderScene(window);
        // Rows top to bottom: red, green / blue, white.
        var image = scene.Pixels(2, 2, RenderScene.Red, RenderScene.Green, RenderScene.Blue, Vector4.One);
        var background = scene.Keep(new Material(Shader.Find("Tracker/CameraImage")!));
        background.MainTexture = image;
        var region = scene.Quad("region", scene.Keep(new Material(background)), Vector3.Zero, new Vector2(2, 2));
        var mesh = region.GetComponent<MeshFilter>()!.Mesh!;
        var camera = scene.OrthoCamera("capture");
        var uvs = new Vector2[mesh.VertexCount];
        var target = Vector2.Zero;
        // BeforeRender passes in the camera about to draw, and this rewrites the mesh for the one
        // under test. It reads target when called, so the loop below need only set target before
        // each step.
        void Rewrite(Camera c)
        {
            if (c == camera)
            {
                // With every vertex at the same coordinate the whole quad samples one texel, so
                // the pixel in the middle is enough to tell the quadrant.
                Array.Fill(uvs, target);
                for (var channel = 0; channel < Mesh.UVChannelCount; channel++)
                {
                    mesh.SetUVs(channel, uvs);
                }
            }
        }
        using (Camera.BeforeRender.Register(Rewrite))
        {
            (Vector2 Uv, Vector4 Expected)[] quadrants =
            [
                (new(0.25f, 0.75f), RenderScene.Red), (new(0.75f, 0.75f), RenderScene.Green),
                (new(0.25f, 0.25f), RenderScene.Blue), (new(0.75f, 0.25f), Vector4.One),
            ];
            // The second coordinate grows upward: (0.25, 0.75) falls in the upper left texel,
            // which is red, and (0.25, 0.25) in the lower left, which is blue.
            foreach (var (uv, expected) in quadrants)
            {
                target = uv;
                scene.Step();
                Assert.Equal(RenderScene.Rgba(expected), RenderScene.Pixel(camera.TargetTexture!, 32, 32));
                Assert.Equal(uv, mesh.UV4[0]);
            }
        }
    }

    [Fact]
    public void RendererMaterialIsItsOwnCopyAndTheSharedOneStays()
    {
        using var scene = new RenderScene(window);
        var shared = scene.Unlit(RenderScene.Red);
        var a = scene.Quad("a", shared, new Vector3(-0.5f, 0, 0), new Vector2(1, 2));
        var b = scene.Quad("b", shared, new Vector3(0.5f, 0, 0), new Vector2(1, 2));
        var camera = scene.OrthoCamera("camera");

        // Reading Material makes the copy, which takes the shared one's place on this renderer;
        // further reads return that same copy.
        var own = a.Material!;
        own.Color = RenderScene.Green;
        scene.Step();

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        // b is read through SharedMaterial because reading Material would give b a copy too.
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(RenderScene.Rgba(RenderScene.Red), RenderScene.Rgba(shared.Color));
        Assert.Equal(RenderScene.Rgba(RenderScene.Green), RenderScene.Pixel(camera.TargetTexture!, 16, 32));
        Assert.Equal(RenderScene.Rgba(RenderScene.Red), RenderScene.Pixel(camera.TargetTexture!, 48, 32));
    }

    [Fact]
    public void MaterialCopyCarriesShaderAndEveryProperty()
    {
        var shader = Shader.Find("Legacy Shaders/Self-Illumin/Diffuse")!;
        var source = new Material(shader);
        var main = new Texture(1, 1, [1, 2, 3, 4]);
        var extra = new Texture(1, 1, [5, 6, 7, 8]);
        source.MainTexture = main;
        source.SetTexture("_ExtraTex", extra);
        source.SetFloat("_Emission", 0.5f);
        source.SetColor("_Color", RenderScene.Blue);

        var copy = new Material(source);
        // Changed after the copy was made: the copy must keep 0.5, so its values are its own,
        // while its textures are the same objects as the source's.
        source.SetFloat("_Emission", 2f);

        Assert.Same(shader, copy.Shader);
        // _Illum is listed though the test never sets it, and reads as null; _ExtraTex was set by
        // name and came across with the copy.
        Assert.Equal(["_MainTex", "_Illum", "_ExtraTex"], copy.GetTexturePropertyNames());
        Assert.Same(main, copy.GetTexture("_MainTex"));
        Assert.Same(extra, copy.GetTexture("_ExtraTex"));
        Assert.Null(copy.GetTexture("_Illum"));
        Assert.Equal(0.5f, copy.GetFloat("_Emission"));
        Assert.Equal(RenderScene.Blue, copy.Color);
    }

    [Theory]
    [InlineData("Unlit/Texture")]
    [InlineData("Tracker/CameraImage")]
    [InlineData("Legacy Shaders/Diffuse")]
    [InlineData("Legacy Shaders/Self-Illumin/Diffuse")]
    [InlineData("Tintaria/Double-Sided Emissive Diffuse")]
    [InlineData("Particles/Smoke")]
    public void BuiltInShadersCompileAndDraw(string name)
    {
        using var scene = new RenderScene(window);
        var material = scene.Keep(new Material(Shader.Find(name)!));
        material.MainTexture = scene.Pixels(1, 1, RenderScene.Red);
        material.SetFloat("_EmissiveIntensity", 1);
        var errors = 0;
        void Count(LogLevel level, string _)
        {
            if (level == LogLevel.Error)
            {
                errors++;
            }
        }
        Log.MessageLogged += Count;
        try
        {
            scene.Quad("quad", material, Vector3.Zero, new Vector2(4, 4));
            var camera = scene.OrthoCamera("camera");
            scene.Step();

            Assert.Equal(0, errors);
            var (r, g, b, _) = RenderScene.Pixel(camera.TargetTexture!, 32, 32);
            // Bounds rather than an exact colour let a shader darken the red, down to 61, while
            // any real share of green or blue fails.
            Assert.True(r > 60 && g < 30 && b < 30, $"{name} drew ({r}, {g}, {b}) where a red surface faces the camera");
        }
        finally
        {
            Log.MessageLogged -= Count;
        }
    }

    [Fact]
    public void TexturesFirstUsedTogetherAllReachTheirSlots()
    {
        using var scene = new RenderScene(window);
        var material = scene.Keep(new Material(Shader.Find("Legacy Shaders/Self-Illumin/Diffuse")!));
        material.MainTexture = scene.Pixels(1, 1, RenderScene.Red);
        material.SetTexture("_Illum", scene.Pixels(1, 1, Vector4.One));
        scene.Quad("quad", material, Vector3.Zero, new Vector2(4, 4));
        var camera = scene.OrthoCamera("camera");
        scene.Step();

        var (r, g, b, _) = RenderScene.Pixel(camera.TargetTexture!, 32, 32);
        // A white map that landed in the main slot would push green and blue past 30. The bound of
        // 200 asks for far brighter red than the 60 of the test above, where _Illum is left unset.
        Assert.True(r > 200 && g < 30 && b < 30, $"drew ({r}, {g}, {b})");
    }

    [Fact]
    public void DoubleSidedShaderDrawsTheBackFaceAndASingleSidedOneDoesNot()
    {
        using var scene = new RenderScene(window);
        var twoSided = scene.Keep(new Material(Shader.Find("Tintaria/Double-Sided Emissive Diffuse")!));
        var oneSided = scene.Unlit(RenderScene.Red);
        var left = scene.Quad("left", twoSided, new Vector3(-0.5f, 0, 0), new Vector2(1, 2));
        var right = scene.Quad("right", oneSided, new Vector3(0.5f, 0, 0), new Vector2(1, 2));
        // Turned to show the camera their backs.
        left.Transform.LocalEulerAngles = right.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var camera = scene.OrthoCamera("camera");
        scene.Step();

        // Each quad turned about its own centre and kept its half, so column 16 is the two-sided
        // one and column 48 the other, where the black background shows.
        Assert.NotEqual(RenderScene.Rgba(RenderScene.Black), RenderScene.Pixel(camera.TargetTexture!, 16, 32));
        Assert.Equal(RenderScene.Rgba(RenderScene.Black), RenderScene.Pixel(camera.TargetTexture!, 48, 32));
    }

    [Fact]
    public void ChannelsKeepOneEntryPerVertexAndRejectOtherLengths()
    {
        var mesh = MeshShapes.Quad();
        Assert.Equal(4, mesh.UV3.Length);
        Assert.Throws<ArgumentException>(() => mesh.SetUVs(2, new Vector2[3]));
        // Growing from four vertices to six resizes the other channels as well: earlier entries
        // stay, as UV[1] shows, and the colour at new index 5 is white. Valid triangle indices are
        // then 0 to 5, so 9 is refused.
        mesh.SetVertices(new Vector3[6]);
        Assert.Equal(6, mesh.UV.Length);
        Assert.Equal(new Vector2(1, 0), mesh.UV[1]);
        Assert.Equal(Vector4.One, mesh.Colors[5]);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 9]));
    }

    [Fact]
    public void CopiesAComponentMakesOfItsMeshAndMaterialGoWithIt()
    {
        using var scene = new RenderScene(window);
        var shared = scene.Unlit(RenderScene.Red);
        var quad = scene.Quad("copied", shared, Vector3.Zero, new Vector2(1, 1));
        // One frame is drawn before the copies are made and another once they exist, so both
        // copies have been in use when the object goes.
        scene.Step();
        var meshCopy = quad.GetComponent<MeshFilter>()!.Mesh!;
        var materialCopy = quad.Material!;
        Assert.NotSame(shared, materialCopy);
        scene.Step();

        // Destroys at once, so the checks below need no further step. The shared material must
        // survive the renderer that used it.
        scene.World.DestroyImmediate(quad.SceneObject);

        Assert.True(meshCopy.IsDestroyed, "the mesh copy outlived its object");
        Assert.True(materialCopy.IsDestroyed, "the material copy outlived its renderer");
        Assert.False(shared.IsDestroyed);
    }
}
