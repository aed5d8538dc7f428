/*
 * Draws small scenes of coloured quads with one or more cameras into render textures, then reads
 * single pixels back to prove what each camera drew. A drawing test builds its scene, calls Step
 * to render a frame and then reads; pixel rows count from the top. Two tests look at the cameras
 * themselves instead: the order in which they are announced and the list FrameRenderer.ViewOf
 * returns.
 */
using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host.Tests;

/// <summary>What cameras draw: culling masks, the order and notification of cameras, frozen render textures.</summary>
[Collection("Window")]
public sealed class CameraOutputTests(WindowFixture window)
{
    /// <summary>
    /// Layer numbers serve as bit positions in a culling mask: 1 &lt;&lt; 8 is 256 and 1 &lt;&lt; 9
    /// is 512, so the two can be switched separately.
    /// </summary>
    const int Original = 8;
    const int Colored = 9;

    [Fact]
    public void CullingMaskHidesALayerFromOneCameraOnly()
    {
        using var scene = new RenderScene(window);
        scene.Quad("left", scene.Unlit(RenderScene.Red), new Vector3(-0.5f, 0, 0), new Vector2(1, 2), Original);
        scene.Quad("right", scene.Unlit(RenderScene.Green), new Vector3(0.5f, 0, 0), new Vector2(1, 2), Colored);
        var everything = scene.OrthoCamera("everything");
        var noOriginal = scene.OrthoCamera("no original");
        noOriginal.CullingMask &= ~(1 << Original);

        scene.Step();

        // Columns 16 and 48 are the middles of the left and right halves, where the two quads lie.
        Assert.Equal(RenderScene.Rgba(RenderScene.Red), RenderScene.Pixel(everything.TargetTexture!, 16, 32));
        Assert.Equal(RenderScene.Rgba(RenderScene.Green), RenderScene.Pixel(everything.TargetTexture!, 48, 32));
        Assert.Equal(RenderScene.Rgba(RenderScene.Black), RenderScene.Pixel(noOriginal.TargetTexture!, 16, 32));
        Assert.Equal(RenderScene.Rgba(RenderScene.Green), RenderScene.Pixel(noOriginal.TargetTexture!, 48, 32));
    }

    [Fact]
    public void BeforeRenderSeesEachEnabledCameraOncePerFrameInDepthOrder()
    {
        using var scene = new RenderScene(window);
        scene.OrthoCamera("late", depth: 2);
        scene.OrthoCamera("early", depth: -1);
        scene.OrthoCamera("middle", depth: 0);
        var off = scene.OrthoCamera("off", depth: 1);
        // Its depth of 1 would put it between middle and late, so a disabled camera that was still
        // announced would show up in the list.
        off.Enabled = false;
        var seen = new List<string>();
        void Record(Camera c) => seen.Add(c.Name);
        using (Camera.BeforeRender.Register(Record))
        {
            scene.Step(2);
        }

        // Two steps give the three enabled cameras twice over, lowest depth first, though they
        // were made in the order late, early, middle.
        Assert.Equal(["early", "middle", "late", "early", "middle", "late"], seen);
    }

    [Fact]
    public void TheViewOfACameraTakesTheCamerasItDrawsOverBackToOneThatClearsColourAndThoseDrawnOverIt()
    {
        using var scene = new RenderScene(window);
        var shared = scene.Keep(new RenderTexture(64, 64, depthBuffer: true, "shared"));
        Camera On(string name, float depth, CameraClearMode clear)
        {
            var camera = scene.OrthoCamera(name, depth: depth);
            (camera.TargetTexture, camera.ClearMode) = (shared, clear);
            return camera;
        }
        var wall = On("wall", -20, CameraClearMode.Color);
        var marks = On("marks", 5, CameraClearMode.Nothing);
        var models = On("models", 0, CameraClearMode.Depth);
        var backdrop = On("backdrop", -10, CameraClearMode.Color);
        var off = On("off", 2, CameraClearMode.Depth);
        off.Enabled = false;
        var elsewhere = scene.OrthoCamera("elsewhere", depth: 1);
        elsewhere.ClearMode = CameraClearMode.Depth;
        static string[] Names(IReadOnlyList<Camera> cameras) => [.. cameras.Select(c => c.Name)];

        // From models at depth 0 the search goes back to backdrop at -10, which clears colour and
        // so hides wall, then forward to marks at 5. Starting from marks or backdrop gives the
        // same three.
        Assert.Equal(["backdrop", "models", "marks"], Names(FrameRenderer.ViewOf(models)));
        Assert.Equal(["backdrop", "models", "marks"], Names(FrameRenderer.ViewOf(marks)));
        Assert.Equal(["backdrop", "models", "marks"], Names(FrameRenderer.ViewOf(backdrop)));
        // wall clears colour itself, so the view starts with it, but the cameras drawn later still
        // count, even backdrop, which paints over it.
        Assert.Equal(["wall", "backdrop", "models", "marks"], Names(FrameRenderer.ViewOf(wall)));
        Assert.Equal(["elsewhere"], Names(FrameRenderer.ViewOf(elsewhere)));
        // A disabled camera is its own whole view: the others on the shared texture are not in its
        // list, nor is it in theirs.
        Assert.Equal(["off"], Names(FrameRenderer.ViewOf(off)));
    }

    [Fact]
    public void RenderTextureKeepsItsLastFrameWhileItsCameraIsDisabled()
    {
        using var scene = new RenderScene(window);
        var material = scene.Unlit(RenderScene.Red);
        scene.Quad("page", material, Vector3.Zero, new Vector2(4, 4));
        var capture = scene.OrthoCamera("capture");
        scene.Step();
        Assert.Equal(RenderScene.Rgba(RenderScene.Red), RenderScene.Pixel(capture.TargetTexture!, 32, 32));

        capture.Enabled = false;
        material.Color = RenderScene.Green;
        // Three frames pass with a green material, yet the texture must stay red, since a disabled
        // camera neither clears it nor draws into it.
        scene.Step(3);
        Assert.Equal(RenderScene.Rgba(RenderScene.Red), RenderScene.Pixel(capture.TargetTexture!, 32, 32));

        capture.Enabled = true;
        scene.Step();
        Assert.Equal(RenderScene.Rgba(RenderScene.Green), RenderScene.Pixel(capture.TargetTexture!, 32, 32));
    }

    [Fact]
    public void RenderTextureShownOnAQuadStaysUpright()
    {
        using var scene = new RenderScene(window);
        // A picture red on top, green below, drawn by one camera into its texture...
        var picture = scene.Pixels(1, 2, RenderScene.Red, RenderScene.Green);
        scene.Quad("picture", scene.Unlit(Vector4.One, picture), Vector3.Zero, new Vector2(2, 2), Original);
        var first = scene.OrthoCamera("first");
        first.CullingMask = 1 << Original;
        // ...and that texture on a quad that a second camera sees.
        scene.Quad("screen", scene.Unlit(Vector4.One, first.TargetTexture), Vector3.Zero, new Vector2(2, 2), Colored);
        var second = scene.OrthoCamera("second", depth: 1);
        // Each camera sees one layer, so first never draws the quad that shows its own texture,
        // and its lower depth has its picture ready before second draws.
        second.CullingMask = 1 << Colored;

        scene.Step();

        // Row 8 is near the top and row 56 near the bottom, so a flip in passing the texture on
        // would swap red and green in second's picture.
        foreach (var camera in new[] { first, second })
        {
            Assert.Equal(RenderScene.Rgba(RenderScene.Red), RenderScene.Pixel(camera.TargetTexture!, 32, 8));
            Assert.Equal(RenderScene.Rgba(RenderScene.Green), RenderScene.Pixel(camera.TargetTexture!, 32, 56));
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void OrthographicSizeIsHalfTheViewHeight(float halfHeight)
    {
        using var scene = new RenderScene(window);
        // A quad from y = 0 up to y = halfHeight fills exactly the top half of the picture.
        scene.Quad("top half", scene.Unlit(RenderScene.Red), new Vector3(0, halfHeight / 2, 0), new Vector2(100, halfHeight));
        var camera = scene.OrthoCamera("ortho", size: 100, halfHeight: halfHeight);
        scene.Step();

        var texture = camera.TargetTexture!;
        Assert.Equal(RenderScene.Rgba(RenderScene.Red), RenderScene.Pixel(texture, 50, 1));
        // Rows 48 and 52 straddle the middle of the 100-pixel picture, so the quad's lower edge at
        // y = 0 must fall between them. With halfHeight 2.5 the quad is centred at 1.25 and
        // reaches from 0 to 2.5.
        Assert.Equal(RenderScene.Rgba(RenderScene.Red), RenderScene.Pixel(texture, 50, 48));
        Assert.Equal(RenderScene.Rgba(RenderScene.Black), RenderScene.Pixel(texture, 50, 52));
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(0, halfHeight, 0)).Y, 4);
    }

    [Fact]
    public void ZeroSizedAndReleasedTargetsAreSkippedWithoutFailing()
    {
        using var scene = new RenderScene(window);
        scene.Quad("page", scene.Unlit(RenderScene.Red), Vector3.Zero, new Vector2(4, 4));
        var flat = scene.OrthoCamera("flat");
        // A height of 0 leaves no pixels to draw into, so ReadPixels must return an empty array
        // below.
        flat.TargetTexture = scene.Keep(new RenderTexture(512, 0, depthBuffer: false));
        var released = scene.OrthoCamera("released");
        released.TargetTexture!.Release();
        var logged = new List<string>();
        void Collect(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                logged.Add(message);
            }
        }
        // The event is static, so the handler is taken off in the finally block even when a step
        // throws; otherwise it would go on collecting in later tests.
        Log.MessageLogged += Collect;
        try
        {
            scene.Step(2);
        }
        finally
        {
            Log.MessageLogged -= Collect;
        }

        Assert.Empty(logged);
        Assert.Empty(flat.TargetTexture!.ReadPixels());
        // Stepping must not bring a released texture back by itself. After an explicit Create the
        // same camera draws into it again.
        Assert.False(released.TargetTexture!.IsCreated);
        released.TargetTexture.Create();
        scene.Step();
        Assert.Equal(RenderScene.Rgba(RenderScene.Red), RenderScene.Pixel(released.TargetTexture, 32, 32));
    }
}
