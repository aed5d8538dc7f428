/*
 * Draws RGBA pixels onto a single PDF sheet, written under a temporary name and then moved over
 * the final one, so a failed write leaves an earlier PDF in place.
 */
using SkiaSharp;

namespace Lumo.Colouring;

/// <summary>A printable PDF of a coloured page: one A4 sheet with the page as large as fits, centred.</summary>
public static class PagePrinter
{
    /// <summary>
    /// In PDF points, 72 to the inch, so the margin is a quarter inch.
    /// </summary>
    const float A4Width = 595.28f;
    const float A4Height = 841.89f;
    const float Margin = 18f;

    public static void WritePdf(string path, int width, int height, byte[] rgba)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, rgba) ?? throw new InvalidOperationException("The coloured page could not be made into a picture.");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".part";
        using (var stream = new SKFileWStream(temporary))
        using (var document = SKDocument.CreatePdf(stream, new SKDocumentPdfMetadata { Title = Path.GetFileNameWithoutExtension(path), RasterDpi = 150 }))
        {
            var canvas = document.BeginPage(A4Width, A4Height);
            // The tighter side sets one scale for both, keeping the proportions: 1000×2000 pixels
            // gives min(0.559, 0.403), so about 403×806 points, 96 from the left and 18 from the
            // top.
            var scale = Math.Min((A4Width - 2 * Margin) / width, (A4Height - 2 * Margin) / height);
            var w = width * scale;
            var h = height * scale;
            var target = SKRect.Create((A4Width - w) / 2, (A4Height - h) / 2, w, h);
            using var paint = new SKPaint();
            canvas.DrawImage(image, target, new SKSamplingOptions(SKFilterMode.Linear), paint);
            document.EndPage();
            document.Close();
        }
        // The using blocks above have closed the document and stream by now, so the moved file is
        // complete.
        File.Move(temporary, path, overwrite: true);
    }
}
