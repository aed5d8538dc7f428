using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Tracker;

namespace Lumo.Scenes;

/// <summary>
/// Stands a drawing's model on the drawing it was coloured from: the model lies on its back over the page's
/// drawing region (its front up, its top towards the page's printed top), centred on the region and scaled so
/// that it fits inside it, and smaller still when it would reach past the edge of the view (see <see cref="ModelInView"/>).
/// The holder (the model's parent) takes the region's placement and the turn onto the page; the model keeps its own
/// rotation and scale, which its animations may move.
/// </summary>
public static class ModelOnPage
{
    /// <summary>The share of the region the model may cover, so its outline stays on the drawing.</summary>
    public const float Fill = 0.96f;

    /// <summary>Places <paramref name="model"/> on the page's drawing; with a <paramref name="view"/>, the model is then
    /// kept inside that camera's picture as it first stands there.</summary>
    public static void Place(Transform model, Transform holder, TrackableBehaviour page, Camera? view = null)
    {
        var (x, z, width, height) = DrawingRegion(page);
        holder.Position = page.Transform.TransformPoint(new Vector3(x, 0, z));
        // The model's up goes to the page's printed top (-z), its front to the page's normal (+y).
        holder.Rotation = page.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        holder.LocalScale = Vector3.One;
        model.LocalPosition = Vector3.Zero;
        if (LocalBounds(model, holder) is not { } bounds)
        {
            return;
        }
        var size = bounds.Max - bounds.Min;
        var scale = Fill * MathF.Min(width / MathF.Max(size.X, 1e-6f), height / MathF.Max(size.Y, 1e-6f));
        var centre = (bounds.Min + bounds.Max) / 2;
        model.LocalPosition = -new Vector3(centre.X, centre.Y, bounds.Min.Z);
        holder.LocalScale = new Vector3(scale);
        if (view is not null)
        {
            (holder.SceneObject.GetComponent<ModelInView>() ?? holder.SceneObject.AddComponent<ModelInView>()).Watch(model, view);
        }
    }

    /// <summary>The drawing region's centre and size in the page object's space.</summary>
    public static (float X, float Z, float Width, float Height) DrawingRegion(TrackableBehaviour page)
    {
        var (x, z) = page.Region.CentreOn(page.Page);
        var (width, height) = page.Region.SizeOn(page.Page);
        return ((float)x, (float)z, (float)width, (float)height);
    }

    // The box round every renderer below the model, hidden ones too, in the holder's space.
    static (Vector3 Min, Vector3 Max)? LocalBounds(Transform model, Transform holder)
    {
        var corners = CornersIn(holder, model.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true));
        if (corners.Count == 0)
        {
            return null;
        }
        return (corners.Aggregate(Vector3.Min), corners.Aggregate(Vector3.Max));
    }

    /// <summary>The corners of each renderer's box as it stands now, in <paramref name="holder"/>'s space.</summary>
    public static List<Vector3> CornersIn(Transform holder, IEnumerable<Renderer> renderers) =>
        [.. renderers.SelectMany(r => Corners(r.Bounds.Min, r.Bounds.Max)).Select(holder.InverseTransformPoint)];

    /// <summary>The eight corners of the box from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        for (var i = 0; i < 8; i++)
        {
            yield return new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
        }
    }
}
