using System.Numerics;
using Tintaria.Engine;
using Tintaria.Tracker;

namespace Lumo.Capture;

/// <summary>
/// Keeps the region object over the printed drawing of a page target. It sits on the region object's parent, which
/// it puts at the centre of the page's drawing region and scales so that the region mesh (a plane 10 units on a
/// side in the region object's x-z plane, scaled by the region object's own scale) covers exactly that region, top
/// edge towards the page's printed top. The page stays where the tracker keeps it; the AR camera moves round it.
/// </summary>
public sealed class RegionPlacement : Behaviour
{
    /// <summary>Side of the region mesh in the region object's own units.</summary>
    public const float MeshSize = 10f;

    /// <summary>The page whose drawing the region covers; none leaves the object where it is.</summary>
    public TrackableBehaviour? Page;

    /// <summary>The region object (a child of this object).</summary>
    public Transform? Region;

    /// <summary>A scale for the region object in the drawing's proportions, the longer side 1.</summary>
    public static Vector3 ScaleFor(double aspect) =>
        aspect >= 1 ? new Vector3((float)aspect, 1, 1) : new Vector3(1, 1, (float)(1 / aspect));

    protected override void LateUpdate() => Place();

    /// <summary>Moves and scales this object so that the region lies on the page's drawing.</summary>
    public void Place()
    {
        if (!Page.IsAlive() || Region is null)
        {
            return;
        }
        var page = Page!.Page;
        var (x, z) = Page.Region.CentreOn(page);
        var (width, height) = Page.Region.SizeOn(page);
        var scale = Region.LocalScale;
        Transform.Position = Page.Transform.TransformPoint(new Vector3((float)x, 0, (float)z));
        Transform.Rotation = Page.Transform.Rotation;
        Transform.LocalScale = new Vector3(
            (float)width / (MeshSize * Math.Max(1e-6f, scale.X)), 1, (float)height / (MeshSize * Math.Max(1e-6f, scale.Z)));
    }
}
