/*
 * Looks up the mesh on the sibling filter at each use, so a swapped mesh shows up in both bounds
 * and drawing.
 */
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>Draws the mesh of its object's <see cref="MeshFilter"/> with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds Bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.SharedMesh;
            // With no live mesh, the box has zero size at the object's position.
            return mesh is null ? new Bounds(Transform.Position, default) : WorldBounds.Of(mesh.Bounds, Transform.LocalToWorld);
        }
    }

    internal override void Draw(in DrawContext context, bool transparent)
    {
        var mesh = GetComponent<MeshFilter>()?.SharedMesh;
        DrawSlots(mesh, Transform.LocalToWorld, context, transparent);
    }
}
