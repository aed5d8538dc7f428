/*
 * Tests the geometry of a camera with numbers that can be worked out by hand: world points to the
 * viewport and back, and screen points to rays. Rays then go to Physics.Raycast to find colliders.
 * Nothing is stepped or drawn, so moving, disabling or deactivating something must take effect at
 * the next call.
 */
using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host.Tests;

/// <summary>Viewport and screen projection, and picking objects with rays from the camera.</summary>
[Collection("Window")]
public sealed class ProjectionTests(WindowFixture window)
{
    /// <summary>
    /// At 90° and an aspect of 1 the view reaches as far to each side as the point is ahead, which
    /// keeps the expected numbers simple. It takes no scene, but each test that calls it makes its
    /// RenderScene first.
    /// </summary>
    static Camera PerspectiveAt(Vector3 position, float fieldOfView = 90)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.FieldOfView = fieldOfView;
        camera.Aspect = 1;
        return camera;
    }

    [Theory]
    [InlineData(0, 0, 0, 0.5, 0.5, 10)]
    [InlineData(10, 10, 0, 1, 1, 10)]
    [InlineData(-5, 0, 0, 0.25, 0.5, 10)]
    [InlineData(0, -2.5, 5, 0.5, 0.25, 5)]
    [InlineData(0, 0, 20, 0.5, 0.5, -10)]
    public void WorldPointsLandAtKnownViewportPoints(float x, float y, float z, float vx, float vy, float distance)
    {
        using var scene = new RenderScene(window);
        // 90° vertical field of view, square: at distance d the view spans ±d.
        var camera = PerspectiveAt(new Vector3(0, 0, 10));
        var world = new Vector3(x, y, z);

        // For (-5, 0, 0), 10 ahead of the camera, x is 0.5 - 5 / 20 = 0.25. In the last case the
        // point is 10 behind, so just its signed distance is checked.
        var viewport = camera.WorldToViewportPoint(world);

        if (distance > 0)
        {
            Assert.Equal(vx, viewport.X, 4);
            Assert.Equal(vy, viewport.Y, 4);
        }
        Assert.Equal(distance, viewport.Z, 4);
        if (distance > 0)
        {
            var back = camera.ViewportToWorldPoint(viewport);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"round trip gave {back}");
        }
    }

    [Fact]
    public void TurnedCameraLooksAlongMinusItsForward()
    {
        using var scene = new RenderScene(window);
        var camera = PerspectiveAt(Vector3.Zero);
        // A quarter turn about y: -Z turns to -X.
        camera.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        Assert.True(Vector3.Distance(-Vector3.UnitX, camera.ViewDirection) < 1e-5f);
        var ahead = camera.WorldToViewportPoint(new Vector3(-4, 0, 0));
        Assert.Equal(new Vector3(0.5f, 0.5f, 4), ahead, new VectorTolerance(1e-4f));
        // The picture's right is the camera's local +X, which now points to world -Z.
        Assert.True(camera.WorldToViewportPoint(new Vector3(-4, 0, -1)).X > 0.5f);
    }

    [Fact]
    public void ScreenPointToRayGoesThroughThePixelFromTheTopLeft()
    {
        using var scene = new RenderScene(window);
        var camera = PerspectiveAt(new Vector3(0, 0, 10));
        camera.TargetTexture = scene.Keep(new RenderTexture(200, 200));

        var centre = camera.ScreenPointToRay(new Vector2(100, 100));
        var topLeft = camera.ScreenPointToRay(new Vector2(0, 0));

        Assert.Equal(-Vector3.UnitZ, centre.Direction, new VectorTolerance(1e-5f));
        // Pixel rows run downward, so (0, 0) is up and to the left; at 90° the view's corner lies
        // one unit out on both axes for each unit ahead.
        Assert.Equal(Vector3.Normalize(new Vector3(-1, 1, -1)), topLeft.Direction, new VectorTolerance(1e-5f));
        // Rays start on the near plane, not at the camera's position.
        Assert.Equal(camera.NearClipPlane, 10 - centre.Origin.Z, 4);
    }

    [Fact]
    public void PickingHitsTheFrontBoxThenWhatIsLeft()
    {
        using var scene = new RenderScene(window);
        var camera = PerspectiveAt(new Vector3(0, 0, 10));
        var front = Box("front", new Vector3(0, 0, 2));
        var back = Box("back", new Vector3(0, 0, -3));
        var ray = camera.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(front, hit.Collider);
        // The box is one unit deep and centred at 2, so its near face is at 2.5.
        Assert.Equal(2.5f, hit.Point.Z, 3);
        Assert.Equal(Vector3.UnitZ, hit.Normal, new VectorTolerance(1e-5f));

        front.Enabled = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(back, hit.Collider);

        // Deactivating the object takes its collider out of the search, just as disabling the
        // component did for front.
        back.SceneObject.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
    }

    [Fact]
    public void MeshColliderIsHitOnItsTrianglesOnly()
    {
        using var scene = new RenderScene(window);
        var quad = new SceneObject("quad");
        // Doubled, the quad reaches 1 each way from its centre, so 0.9 hits and 1.1 misses.
        quad.Transform.LocalScale = new Vector3(2, 2, 1);
        quad.AddComponent<MeshFilter>().SharedMesh = scene.Keep(MeshShapes.Quad());
        var collider = quad.AddComponent<MeshCollider>();

        Assert.True(Physics.Raycast(new Ray(new Vector3(0.9f, 0.9f, 5), -Vector3.UnitZ), out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(5, hit.Distance, 4);
        Assert.False(Physics.Raycast(new Ray(new Vector3(1.1f, 0, 5), -Vector3.UnitZ), out _));
        // This ray would hit at distance 5 but is cut off at 4.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ), out _, maxDistance: 4));
    }

    static BoxCollider Box(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<BoxCollider>();
    }

    sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Nearness within a tolerance gives no usable hash, so one value for all keeps the rule
        /// that equal vectors have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
