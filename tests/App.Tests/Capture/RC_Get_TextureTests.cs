/*
 * Checks which texture a part's material shows once RC_Get_Texture has been pointed at a camera.
 * RenderCamera builds the camera and Coloured builds the part. A test then steps the inherited
 * World so the component runs, and reads the renderer's material, the component's camera or the
 * logged lines. Setup has to be finished before the first step, because the component's start-up
 * happens there.
 */
using Lumo.Capture;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Tests.Capture;

/// <summary>How a coloured model renderer takes the capture texture from its render camera.</summary>
public sealed class RC_Get_TextureTests : AppWorldTest
{
    /// <summary>
    /// Declares just the main texture, the one property these tests write and read.
    /// </summary>
    static readonly Shader Lit = new("Test/Lit", "", "", [ShaderProperty.Texture(Material.MainTextureName)]);

    /// <summary>
    /// The two flags are independent: a missing texture leads to waiting on an active camera, but
    /// to an immediate null on an inactive one.
    /// </summary>
    static Camera RenderCamera(bool withTexture, bool active = true)
    {
        var o = new SceneObject("render camera");
        var camera = o.AddComponent<Camera>();
        // An empty render texture needs no window and stands for any capture texture here.
        camera.TargetTexture = withTexture ? new RenderTexture(0, 0, depthBuffer: false, "capture") : null;
        o.SetActive(active);
        return camera;
    }

    /// <summary>
    /// The material starts with a 1x1 texture named "printed", so a test can tell an untouched
    /// material from one whose texture was replaced or set to null. Renderer is null when
    /// withRenderer is false.
    /// </summary>
    static (RC_Get_Texture Component, MeshRenderer? Renderer) Coloured(Camera camera, bool withRenderer = true)
    {
        var part = new SceneObject("part");
        MeshRenderer? renderer = null;
        if (withRenderer)
        {
            part.AddComponent<MeshFilter>();
            renderer = part.AddComponent<MeshRenderer>();
            var material = new Material(Lit, "part");
            material.SetTexture(Material.MainTextureName, new Texture(1, 1, new byte[4], "printed"));
            renderer.SharedMaterial = material;
        }
        var component = part.AddComponent<RC_Get_Texture>();
        component.RenderCamera = camera;
        return (component, renderer);
    }

    [Fact]
    public void A_camera_with_a_texture_gives_it_in_the_frame_the_renderer_starts()
    {
        var camera = RenderCamera(withTexture: true);
        var (_, renderer) = Coloured(camera);
        World.Step();
        Assert.Same(camera.TargetTexture, renderer!.Material!.MainTexture);
        Assert.DoesNotContain("Wait for RenderTexture", Lines);
    }

    [Fact]
    public void An_inactive_camera_without_a_texture_gives_an_empty_main_texture_at_once()
    {
        var (_, renderer) = Coloured(RenderCamera(withTexture: false, active: false));
        // One step has to be enough here; a component that waited would still show "printed"
        // instead of null.
        World.Step();
        Assert.Null(renderer!.Material!.MainTexture);
    }

    [Fact]
    public void A_camera_still_without_a_texture_is_waited_for()
    {
        var camera = RenderCamera(withTexture: false);
        var (_, renderer) = Coloured(camera);
        World.Run(5);
        Assert.Contains("Wait for RenderTexture", Lines);
        Assert.Equal("printed", renderer!.Material!.MainTexture!.Name);
        // The texture arrives after five frames of waiting, and the component must pick it up by
        // itself within the next three.
        camera.TargetTexture = new RenderTexture(0, 0, depthBuffer: false, "late");
        World.Run(3);
        Assert.Same(camera.TargetTexture, renderer.Material.MainTexture);
    }

    [Fact]
    public void Freezing_stops_the_given_camera_and_the_scenes_render_texture_camera_takes_over()
    {
        var given = RenderCamera(withTexture: true);
        var scene = RenderCamera(withTexture: true);
        scene.SceneObject.AddComponent<RenderTextureCamera>();
        var (component, _) = Coloured(given);
        component.FreezeEnable = true;
        World.Step();
        Assert.False(given.Enabled);
        Assert.Same(scene, component.RenderCamera);
        // The step disabled the given camera and swapped in the one whose object carries
        // RenderTextureCamera. This direct call then disables that second camera too.
        component.onGUI();
        Assert.False(scene.Enabled);
    }

    [Fact]
    public void Without_a_renderer_nothing_is_set()
    {
        var (component, _) = Coloured(RenderCamera(withTexture: true), withRenderer: false);
        World.Step();
        Assert.Empty(Errors);
        Assert.Null(component.GetComponent<Renderer>());
    }
}
