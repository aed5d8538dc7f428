namespace Tintaria.Tracker.Geometry;

/// <summary>
/// Where the printed drawing lies on its page: a rectangle in shares of the page's width and height (0 to 1),
/// from the page's top-left corner. <see cref="Whole"/> stands for a page whose dataset names no region.
/// </summary>
public sealed record PageRegion(double X, double Y, double Width, double Height)
{
    public static PageRegion Whole { get; } = new(0, 0, 1, 1);

    /// <summary>Width over height of the region as printed on <paramref name="page"/>.</summary>
    public double AspectOn(PageGeometry page) => Width * page.Width / (Height * page.Height);

    /// <summary>The region's centre in page space: x to the right, z towards the printed bottom edge (y is 0).</summary>
    public (double X, double Z) CentreOn(PageGeometry page) => ((X + Width / 2 - 0.5) * page.Width, (Y + Height / 2 - 0.5) * page.Height);

    /// <summary>The region's printed width and height in page units.</summary>
    public (double Width, double Height) SizeOn(PageGeometry page) => (Width * page.Width, Height * page.Height);

    /// <summary>True for a rectangle that lies on the page and has an area.</summary>
    public bool IsValid => Width > 0 && Height > 0 && X >= 0 && Y >= 0 && X + Width <= 1 + 1e-9 && Y + Height <= 1 + 1e-9;
}
