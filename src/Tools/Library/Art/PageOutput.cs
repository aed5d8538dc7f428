using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>Encodes pages: PNG at 150 dpi, and PDF through Skia's PDF back end with fixed metadata dates, so
/// the same pages always give the same bytes.</summary>
public static class PageOutput
{
    /// <summary>The date written into every PDF as its creation and modification date.</summary>
    public static readonly DateTime FixedDate = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static byte[] Png(Action<SKCanvas> draw, int width = PageGeometry.WidthPx, int height = PageGeometry.HeightPx)
    {
        using var bitmap = Raster(draw, width, height);
        return EncodePng(bitmap);
    }

    public static SKBitmap Raster(Action<SKCanvas> draw, int width = PageGeometry.WidthPx, int height = PageGeometry.HeightPx)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new IOException("the PNG encoder gave no data");
        return data.ToArray();
    }

    /// <summary>A PDF of A4 pages, each drawn in page pixels by one of <paramref name="pages"/>.</summary>
    public static byte[] Pdf(string title, IEnumerable<Action<SKCanvas>> pages)
    {
        using var stream = new SKDynamicMemoryWStream();
        var metadata = new SKDocumentPdfMetadata
        {
            Title = title,
            Author = "Tintaria",
            Creator = "tintaria-tools",
            Producer = "tintaria-tools",
            Creation = FixedDate,
            Modified = FixedDate,
            RasterDpi = PageGeometry.Dpi,
            EncodingQuality = 101,
        };
        using (var document = SKDocument.CreatePdf(stream, metadata))
        {
            foreach (var draw in pages)
            {
                var canvas = document.BeginPage(PageGeometry.PdfWidthPoints, PageGeometry.PdfHeightPoints);
                canvas.Scale(PageGeometry.PdfWidthPoints / PageGeometry.WidthPx);
                draw(canvas);
                document.EndPage();
            }
            document.Close();
        }
        using var data = stream.DetachAsData();
        return data.ToArray();
    }
}
