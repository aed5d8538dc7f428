using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>The printed page: A4 portrait, rendered at 150 dpi, and where a book's drawing region sits on it. The
/// region depends only on the book's proportions, so every page of a book has it at the same place and size.</summary>
public static class PageGeometry
{
    public const int WidthPx = 1240;
    public const int HeightPx = 1754;
    public const int Dpi = 150;
    public const double WidthMetres = 0.210;
    public const double HeightMetres = 0.297;

    /// <summary>A4 in PDF points (1/72 inch).</summary>
    public const float PdfWidthPoints = 595.2756f;
    public const float PdfHeightPoints = 841.8898f;

    /// <summary>Bold outlines: about 1.2 mm on paper.</summary>
    public const float OutlineWidth = 7f;

    /// <summary>The box the drawing region is fitted into, below the title and above the page mark.</summary>
    public static readonly SKRectI RegionBox = new(150, 350, 1090, 1466);

    public const double MetresPerPixel = WidthMetres / WidthPx;

    /// <summary>The largest rectangle of the given proportions (width / height) centred in <see cref="RegionBox"/>.</summary>
    public static SKRectI Region(float aspect)
    {
        var width = (float)RegionBox.Width;
        var height = width / aspect;
        if (height > RegionBox.Height)
        {
            height = RegionBox.Height;
            width = height * aspect;
        }
        var w = (int)MathF.Round(width);
        var h = (int)MathF.Round(height);
        var left = RegionBox.Left + (RegionBox.Width - w) / 2;
        var top = RegionBox.Top + (RegionBox.Height - h) / 2;
        return new SKRectI(left, top, left + w, top + h);
    }
}
