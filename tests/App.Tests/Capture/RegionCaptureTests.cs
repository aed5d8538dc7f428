/*
 * Puts mesh vertices at known viewport positions and checks the texture coordinates, events and
 * materials that RegionCapture makes of them. Region fills the component's fields by hand, so
 * MeshUpdate and FindBackgroundPlaneBounds can be called without stepping the world.
 * UnstartedRegion leaves those fields to the component's own initialisation, which runs during
 * World.Step. StartedRegion goes one step further and returns a capture that has already
 * initialised. xUnit makes a new instance of the class for each test, so the camera built in the
 * constructor is not shared between tests.
 */
using System.Numerics;
using Lumo.Capture;
using Tintaria.Engine;
using Tintaria.Host;

namespace Lumo.Tests.Capture;

/// <summary>
/// The region capture's texture coordinates, bounds notifications and start-up, on a world stepped by the fixed
/// clock. The AR camera is orthographic with a square view 2 units across at the origin, so a world point
/// (2x - 1, 2y - 1, -5) lies at viewport (x, y).
/// </summary>
public sealed class RegionCaptureTests : AppWorldTest
{
    /// <summary>
    /// A single texture property, which is why the tests that copy textures expect tex_counter to
    /// be 1.
    /// </summary>
    static readonly Shader CameraShader = new("Test/Camera", "", "", [ShaderProperty.Texture(Material.MainTextureName)]);

    readonly Camera arCamera;

    public RegionCaptureTests()
    {
        // The tag matters for the captures that start by themselves: UnstartedRegion and
        // StartedRegion assign no ARCamera.
        var o = new SceneObject("ARCamera") { Tag = Tags.MainCamera };
        arCamera = o.AddComponent<Camera>();
        arCamera.Orthographic = true;
        arCamera.OrthographicSize = 1;
        arCamera.Aspect = 1;
    }

    /// <summary>
    /// Inverts the camera's mapping: the view spans -1 to 1, so viewport 0.5 is world 0, 1 is world
    /// 1, and -0.25 is world -1.5, outside the view.
    /// </summary>
    static Vector3 AtViewport(float x, float y) => new(2 * x - 1, 2 * y - 1, -5);

    /// <summary>
    /// Sets vertices without triangles, so these meshes serve as point lists and are not meant to
    /// be drawn.
    /// </summary>
    static Mesh MeshThrough(params Vector3[] points)
    {
        var mesh = new Mesh("points");
        mesh.SetVertices(points);
        return mesh;
    }

    /// <summary>A region object whose mesh has one vertex per point, with its capture ready (fields as initialisation leaves them).</summary>
    RegionCapture Region(params Vector3[] points)
    {
        var region = new SceneObject("Region");
        var mesh = MeshThrough(points);
        region.AddComponent<MeshFilter>().Mesh = mesh;
        var capture = region.AddComponent<RegionCapture>();
        capture.ARCamera = arCamera;
        // RegionMesh is the same object as the filter's mesh, and the coordinates MeshUpdate
        // writes are read back from it.
        capture.RegionMesh = mesh;
        capture.vertices = mesh.GetVertices();
        capture.uvs = new Vector2[points.Length];
        // Both coordinate arrays need one entry per vertex; a test that swaps in other vertices
        // has to keep the lengths equal.
        capture.uvs_tmp = new Vector2[points.Length];
        return capture;
    }

    /// <summary>
    /// The filter gets a mesh even when no points are passed, so an empty plane means zero vertices
    /// and not a missing mesh.
    /// </summary>
    static SceneObject Plane(string name, params Vector3[] points)
    {
        var plane = new SceneObject(name);
        plane.AddComponent<MeshFilter>().SharedMesh = MeshThrough(points);
        return plane;
    }

    [Fact]
    public void A_camera_picture_overhanging_the_view_scales_the_coordinates_towards_its_middle()
    {
        var capture = Region(AtViewport(0.5f, 0.5f), AtViewport(1, 0.5f));
        // The plane runs from -0.25 to 1.25 across, 1.5 views wide, so KX is 1 / 1.5 = 0.667. It
        // is exactly one view high, so KY is 1. The vertex at u = 1 then becomes 0.5 + 0.5 * 0.667
        // = 0.833, while the middle stays at 0.5.
        capture.FindBackgroundPlaneBounds(Plane("BackgroundPlane", AtViewport(-0.25f, 0), AtViewport(1.25f, 0), AtViewport(1.25f, 1), AtViewport(-0.25f, 1)));
        Assert.Equal(1 / 1.5f, capture.KX, 3);
        Assert.Equal(1f, capture.KY, 3);
        capture.MeshUpdate();
        Assert.Equal(0.5f, capture.uvs[0].X, 4);
        Assert.Equal(0.5f, capture.uvs[0].Y, 4);
        Assert.Equal(0.833f, capture.uvs[1].X, 3);
        // The same coordinates must land in every UV channel of the mesh, not just the first.
        for (var channel = 0; channel < Mesh.UVChannelCount; channel++)
        {
            Assert.Equal(capture.uvs, capture.RegionMesh!.GetUVs(channel).ToArray());
        }
    }

    [Fact]
    public void A_picture_inside_the_view_and_an_empty_plane_give_their_factors()
    {
        var capture = Region(AtViewport(0.5f, 0.5f));
        // The extremes are 0.2 and 0.8 on both axes, a span of 0.6. The third point lies between
        // them and must not change the result.
        capture.FindBackgroundPlaneBounds(Plane("inside", AtViewport(0.2f, 0.2f), AtViewport(0.8f, 0.8f), AtViewport(0.5f, 0.3f)));
        Assert.Equal(1 / 0.6f, capture.KX, 3);
        Assert.Equal(1 / 0.6f, capture.KY, 3);
        capture.FindBackgroundPlaneBounds(Plane("empty"));
        Assert.Equal(-1f, capture.KX);
        Assert.Equal(-1f, capture.KY);
        capture.uvs = [default];
        capture.vertices = [AtViewport(0.3f, 0.6f)];
        capture.MeshUpdate();
        // -1 mirrors every coordinate around the middle.
        Assert.Equal(new Vector2(0.7f, 0.4f), Round(capture.uvs[0]));
    }

    /// <summary>
    /// The columns are FlipX, FlipY, Rotate90, KY, the viewport point and the expected coordinate.
    /// </summary>
    public static TheoryData<bool, bool, bool, float, Vector2, Vector2> Flips => new()
    {
        // FlipX then the exchange: the mirrored u ends up in v.
        { true, false, true, 1f, new(0.2f, 0.7f), new(0.7f, 0.8f) },
        // Portrait, KY 0.8: (0.25, 0.75) gives (0.25, 0.7), mirrored (0.75, 0.3), stored (0.3, 0.75).
        { true, true, true, 0.8f, new(0.25f, 0.75f), new(0.3f, 0.75f) },
        { false, true, false, 1f, new(0.25f, 0.75f), new(0.25f, 0.25f) },
        { false, false, false, 1f, new(0.25f, 0.75f), new(0.25f, 0.75f) },
    };

    [Theory]
    [MemberData(nameof(Flips))]
    public void Flips_mirror_first_and_exchange_last(bool flipX, bool flipY, bool rotate, float ky, Vector2 viewport, Vector2 expected)
    {
        // KX is not set, and the expected values hold only if it starts as 1: in the first row u =
        // 0.2 mirrors to exactly 0.8.
        var capture = Region(AtViewport(viewport.X, viewport.Y));
        (capture.FlipX, capture.FlipY, capture.Rotate90, capture.KY) = (flipX, flipY, rotate, ky);
        capture.MeshUpdate();
        Assert.Equal(expected, Round(capture.uvs[0]));
        // The single-point method has to agree with the mesh path for the same viewport point; a
        // change to the order of steps must be made in both.
        Assert.Equal(expected, Round(capture.TextureCoordinate(viewport)));
    }

    [Fact]
    public void Leaving_the_picture_is_told_once_until_the_region_is_back()
    {
        var capture = StartedRegion(AtViewport(0.5f, 0.5f), AtViewport(0.9f, 0.5f));
        capture.Check_OutOfBounds = true;
        var (outs, ins) = (0, 0);
        capture.OutOfBounds.AddListener(() => outs++);
        capture.ReturnInBounds.AddListener(() => ins++);

        // Writes into the array that MeshUpdate reads. The point lies only 0.001 beyond the right
        // edge, so the limit has no tolerance of that size.
        capture.vertices[1] = AtViewport(1.001f, 0.5f);
        capture.MeshUpdate();
        Assert.True(capture.PlaneIsOutOfBounds);
        Steps(7);
        Assert.Equal((1, 0), (outs, ins));
        // The vertex is still outside, so a second update must not raise the event again, even
        // over twice as many frames.
        capture.MeshUpdate();
        Steps(14);
        Assert.Equal((1, 0), (outs, ins));

        // Exactly 1 is inside.
        capture.vertices[1] = AtViewport(1f, 0.5f);
        capture.MeshUpdate();
        Assert.False(capture.PlaneIsOutOfBounds);
        Steps(7);
        Assert.Equal((1, 1), (outs, ins));

        // Disabled, the state is taken over but nobody is told.
        capture.Enabled = false;
        capture.vertices[1] = AtViewport(1.2f, 0.5f);
        capture.MeshUpdate();
        capture.On_OutOfBounds();
        Assert.True(capture.OutOfBounds_State);
        Assert.Equal((1, 1), (outs, ins));

        // Without the check the last result stays and nothing is told.
        capture.Enabled = true;
        capture.Check_OutOfBounds = false;
        // The vertex is back in the middle, yet the flag must keep the true it got from 1.2,
        // because MeshUpdate no longer evaluates the bounds.
        capture.vertices[1] = AtViewport(0.5f, 0.5f);
        capture.MeshUpdate();
        Assert.True(capture.PlaneIsOutOfBounds);
        Steps(14);
        Assert.Equal((1, 1), (outs, ins));
    }

    [Fact]
    public void A_video_texture_without_a_plane_is_enough_to_start()
    {
        var video = new Texture(2, 2, new byte[16], "video");
        var capture = UnstartedRegion();
        // The scene holds no plane here. The video texture alone must let initialisation finish in
        // the first step, without a single retry line in the log.
        capture.VideoBackgroundTexure = video;
        World.Step();
        Assert.True(capture.IsInitialized);
        Assert.DoesNotContain(Lines, l => l.StartsWith("Restart Initialize - ", StringComparison.Ordinal));
        Assert.Same(video, capture.RegionCaptureMaterial!.MainTexture);
    }

    [Fact]
    public void The_planes_material_replaces_the_scene_set_one_and_the_copy_replaces_the_video_texture()
    {
        // Three picture sources compete: the plane in the scene, a material set by hand and a
        // video texture. The plane is never handed to the capture, which has to find it, and its
        // material and texture must win over the other two.
        var (plane, planeTexture) = BackgroundPlane();
        var sceneSet = new Material(CameraShader, "scene-set");
        sceneSet.SetTexture(Material.MainTextureName, new Texture(1, 1, new byte[4], "scene-set picture"));
        var capture = UnstartedRegion();
        capture.UseCustomBackgroundMaterial = true;
        capture.CustomBackgroundMaterial = sceneSet;
        capture.VideoBackgroundTexure = new Texture(2, 2, new byte[16], "video");
        World.Step();
        Assert.True(capture.IsInitialized);
        Assert.Same(plane.GetComponent<MeshRenderer>()!.SharedMaterial, capture.CustomBackgroundMaterial);
        Assert.Same(planeTexture, capture.RegionCaptureMaterial!.MainTexture);
        Assert.Same(capture.RegionCaptureMaterial, capture.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(1, capture.tex_counter);
    }

    /// <summary>
    /// The rows are: no plane at all, a plane whose material holds no texture, and a custom
    /// material asked for but left null.
    /// </summary>
    public static TheoryData<bool, bool, string> Waiting => new()
    {
        { false, false, "Restart Initialize - Searching BackgroundPlane material" },
        { false, true, "Restart Initialize - BackgroundPlane material has no textures" },
        { true, false, "Restart Initialize - Searching CustomBackground material" },
    };

    [Theory]
    [MemberData(nameof(Waiting))]
    public void Initialisation_retries_every_frame_with_its_status(bool custom, bool emptyPlane, string status)
    {
        if (emptyPlane)
        {
            var plane = Plane("BackgroundPlane", Vector3.Zero);
            plane.AddComponent<MeshRenderer>().SharedMaterial = new Material(CameraShader, "no picture yet");
        }
        var capture = UnstartedRegion();
        capture.UseCustomBackgroundMaterial = custom;
        World.Run(3);
        Assert.False(capture.IsInitialized);
        // Three frames must give at least three status lines, so the search is repeated and not
        // given up after the first failure. The whole log becomes the failure message.
        Assert.True(Lines.Count(l => l == status) >= 3, string.Join("\n", Lines));
    }

    [Fact]
    public void Copying_the_textures_again_destroys_the_regions_own_and_counts_the_sources()
    {
        var (plane, first) = BackgroundPlane();
        var capture = UnstartedRegion();
        World.Step();
        var own = new Texture(1, 1, new byte[4], "own");
        // Replaces the copied picture with a texture of the region's own, so that the next copy
        // has something to destroy.
        capture.RegionCaptureMaterial!.SetTexture(Material.MainTextureName, own);
        capture.GetYUVTextures();
        World.Step();
        Assert.True(own.IsDestroyed);
        Assert.Same(first, capture.RegionCaptureMaterial.MainTexture);
        // Still 1 after the second copy, so the counter starts afresh with each copy and does not
        // add up.
        Assert.Equal(1, capture.tex_counter);
        _ = plane;
    }

    (SceneObject Plane, Texture Picture) BackgroundPlane()
    {
        // Two opposite corners are enough to span exactly one view.
        var plane = Plane("BackgroundPlane", AtViewport(0, 0), AtViewport(1, 1));
        var material = new Material(CameraShader, "camera picture");
        var picture = new Texture(2, 2, new byte[16], "picture");
        material.SetTexture(Material.MainTextureName, picture);
        plane.AddComponent<MeshRenderer>().SharedMaterial = material;
        return (plane, picture);
    }

    RegionCapture UnstartedRegion()
    {
        var region = new SceneObject("Region");
        region.AddComponent<MeshFilter>().SharedMesh = MeshThrough(AtViewport(0.5f, 0.5f));
        // The region's material begins without a texture, so whatever a test finds there was put
        // in by the capture.
        region.AddComponent<MeshRenderer>().SharedMaterial = new Material(CameraShader, "region");
        return region.AddComponent<RegionCapture>();
    }

    RegionCapture StartedRegion(params Vector3[] points)
    {
        var region = new SceneObject("Region");
        region.AddComponent<MeshFilter>().SharedMesh = MeshThrough(points);
        region.AddComponent<MeshRenderer>().SharedMaterial = new Material(CameraShader, "region");
        var capture = region.AddComponent<RegionCapture>();
        // With the plane switched off and a video texture given, one step completes the start. The
        // assertion below makes a failed start show up here and not in the calling test.
        capture.UseBackgroundPlane = false;
        capture.VideoBackgroundTexure = new Texture(2, 2, new byte[16], "video");
        World.Step();
        Assert.True(capture.IsInitialized);
        return capture;
    }

    void Steps(int frames) => World.Run(frames);

    /// <summary>
    /// Four decimals remove float noise, so that coordinates can be compared for exact equality.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}
