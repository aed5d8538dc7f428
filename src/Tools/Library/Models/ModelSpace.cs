using SkiaSharp;
using Tintaria.Tools.Library.Art;

namespace Tintaria.Tools.Library.Models;

/// <summary>
/// How a drawing region maps onto its model. The model is the size of the printed drawing region in metres and
/// stands upright: x to the drawing's right, y up from the region's bottom edge, z out of the drawing towards the
/// viewer (front faces +z). The scene that shows it lays it on the page or stands it up as it likes.
/// Texture coordinates are the point's place in the region: u = x / width + 1/2, v = y / height, so u runs left to
/// right and v bottom to top over the drawing, like the capture texture.
/// </summary>
public sealed record ModelSpace(float Width, float Height)
{
    public float MinSide => MathF.Min(Width, Height);

    /// <summary>The space of a drawing with the region proportions <paramref name="aspect"/> (width / height), sized
    /// as its region is printed on the page.</summary>
    public static ModelSpace ForAspect(float aspect)
    {
        var region = PageGeometry.Region(aspect);
        return new ModelSpace((float)(region.Width * PageGeometry.MetresPerPixel), (float)(region.Height * PageGeometry.MetresPerPixel));
    }

    /// <summary>Region units (0..1, y down) to model units.</summary>
    public SKMatrix FromRegion => new(Width, 0, -Width / 2, 0, -Height, Height, 0, 0, 1);

    public System.Numerics.Vector2 TextureCoordinate(System.Numerics.Vector2 model) =>
        new(Math.Clamp(model.X / Width + 0.5f, 0, 1), Math.Clamp(model.Y / Height, 0, 1));
}
