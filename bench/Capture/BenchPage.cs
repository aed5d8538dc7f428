using OpenCvSharp;

namespace Tintaria.Bench.Capture;

/// <summary>A coloured page to film: the picture (BGR), where its drawing lies, and the true colour of each region.</summary>
/// <param name="Truths">Region sample points in drawing-region units (0..1 from its top-left), their radius in page pixels, and the colour there.</param>
sealed record BenchPage(string Book, string Drawing, string Name, Mat Picture, OpenCvSharp.Rect RegionPixels,
    IReadOnlyList<(double U, double V, double RadiusPx, (double R, double G, double B) Colour)> Truths) : IDisposable
{
    public void Dispose() => Picture.Dispose();
}
