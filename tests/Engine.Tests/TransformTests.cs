/*
 * Checks the geometry of Transform and the searches through the object hierarchy. The geometry
 * tests set local or world values and compare the results through Near, because rotations pass
 * through floating-point arithmetic and need not come back exact. The lookup test builds a small
 * tree and checks the search order and the effect of an inactive branch, with Marker as an empty
 * component to find.
 */
using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Engine.Tests;

public class TransformTests : WorldTest
{
    /// <summary>
    /// Passes when the two points lie less than 0.001 apart. Used on angles it compares the plain
    /// numbers, so 360 and 0 would count as different although they are the same turn.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Angles are in degrees and must come back in the form given, 350 and not -10. X stays well
    /// below 90, where Euler angles stop being unique.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(10, 200, 350)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var o = new SceneObject();
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), o.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Setting_a_parent_keeps_or_resets_the_world_placement()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var kept = new SceneObject("kept");
        kept.Transform.LocalPosition = new Vector3(1, 2, 3);
        // The parent is moved, scaled and turned, so the local position has to be recalculated for
        // the world position to stay at (1,2,3).
        kept.Transform.SetParent(parent.Transform, keepWorldPlacement: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);

        var moved = new SceneObject("moved");
        moved.Transform.LocalPosition = new Vector3(1, 0, 0);
        moved.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        Near(new Vector3(1, 0, 0), moved.Transform.LocalPosition);
        // (1,0,0) scaled by 2, turned 90° about y, then moved by 10 along x.
        Near(new Vector3(10, 0, -2), moved.Transform.Position);
    }

    [Fact]
    public void World_rotation_agrees_with_the_world_matrix_under_a_turned_parent()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        // The order of the two turns matters here: the child's turn takes +Z onto the Y axis,
        // where the parent's turn about Y leaves it. Combined the other way round, it would end on
        // the X axis.
        child.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var m = child.Transform.LocalToWorld;
        // System.Numerics multiplies row vectors, so the third row of the matrix is where the
        // local Z axis ends up in the world.
        var fromMatrix = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        Near(fromMatrix, child.Transform.Forward);

        var wanted = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        child.Transform.Rotation = wanted;
        Near(Vector3.Transform(Vector3.UnitZ, wanted), child.Transform.Forward);
    }

    [Fact]
    public void Lookups_walk_children_depth_first_and_skip_inactive_branches_unless_asked()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform);
        var a1 = new SceneObject("a1");
        a1.Transform.SetParent(a.Transform);
        var b = new SceneObject("b");
        b.Transform.SetParent(root.Transform);
        var ca1 = a1.AddComponent<Marker>();
        var cb = b.AddComponent<Marker>();
        // This takes a1 out of the plain searches too, though a1 itself was not switched off.
        // Depth first, a1 comes before b, so ca1 is found first once inactive objects are
        // included, and cb otherwise.
        a.SetActive(false);

        Assert.Same(cb, root.GetComponentInChildren<Marker>());
        Assert.Same(ca1, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal([ca1, cb], root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Null(Objects.Find("a1"));
        Assert.Same(cb, Objects.FindFirst<Marker>());
        Assert.Equal(2, Objects.FindAll<Marker>(includeInactive: true).Count);
        // The search upwards begins at the object itself: b has the Marker, and its parent has
        // none.
        Assert.Same(cb, b.GetComponentInParent<Marker>());
    }

    [Fact]
    public void Layers_know_the_app_layers_and_tags_find_objects()
    {
        // An unknown name gives -1, so 0 or more means that the layer exists.
        Assert.True(Layers.NameToLayer("Original") >= 0);
        Assert.True(Layers.NameToLayer("Colored") >= 0);
        Assert.NotEqual(Layers.NameToLayer("Original"), Layers.NameToLayer("Colored"));
        Assert.Equal(-1, Layers.NameToLayer("NoSuchLayer"));
        var cam = new SceneObject("cam") { Tag = Tags.MainCamera };
        Assert.Same(cam, Objects.FindWithTag("MainCamera"));
    }

    sealed class Marker : Component
    {
    }
}
