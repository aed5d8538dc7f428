using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>
/// Colours a printed page in as a child would. The colours go on a layer of their own, region by region in stacking
/// order (a later region first wipes what lies under it), plus a few strokes over the lines; the layer is then
/// multiplied onto the printed page, so the black lines stay black under the colour as they do on paper.
/// </summary>
public static class ColouredPageRenderer
{
    public static ColouredPage Render(PageDesign page, ColouringPlan plan, IReadOnlyList<RegionSample> samples, SKBitmap blankPage)
    {
        var region = PageGeometry.Region(page.Book.AspectRatio);
        using var result = blankPage.Copy();
        if (plan.Style != ColouringStyle.Blank)
        {
            using var layer = ColourLayer(page.Art, plan, samples, region);
            using var canvas = new SKCanvas(result);
            using var multiply = new SKPaint { BlendMode = SKBlendMode.Multiply };
            canvas.DrawBitmap(layer, region.Left, region.Top, multiply);
        }
        var regions = new List<ColouredRegion>(samples.Count);
        for (var i = 0; i < samples.Count; i++)
        {
            var sample = samples[i];
            var radius = SampleRadius(sample);
            var x = region.Left + sample.U * region.Width;
            var y = region.Top + sample.V * region.Height;
            var art = page.Art.Regions[i];
            regions.Add(new ColouredRegion(art.Name, art.ColourBearing, plan.Pigments[i], PixelStatistics.Median(result, x, y, radius), sample, radius));
        }
        return new ColouredPage(plan, PageOutput.EncodePng(result), regions);
    }

    /// <summary>The radius, in page pixels, of the disc round a sample point whose median is its colour.</summary>
    public static float SampleRadius(RegionSample sample) => Math.Clamp(sample.ClearancePx - 4, 1, 12);

    static SKBitmap ColourLayer(DrawingArt art, ColouringPlan plan, IReadOnlyList<RegionSample> samples, SKRectI region)
    {
        var layer = new SKBitmap(new SKImageInfo(region.Width, region.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(layer);
        canvas.Clear(SKColors.White);
        var random = new SeededRandom(plan.Seed);
        var matrix = DrawingArt.ToRect(new SKRect(0, 0, region.Width, region.Height));
        var paths = art.Regions.Select(r => { var p = new SKPath(r.Path); p.Transform(matrix); return p; }).ToList();
        using var paper = new SKPaint { IsAntialias = true, Color = SKColors.White };
        for (var i = 0; i < paths.Count; i++)
        {
            canvas.DrawPath(paths[i], paper);
            if (plan.Pigments[i] is { } pigment)
            {
                CrayonPainter.Fill(canvas, paths[i], pigment, plan.Style, random);
            }
        }
        var guarded = samples.Select(s => (new SKPoint(s.U * region.Width, s.V * region.Height), SampleRadius(s))).ToList();
        var coloured = Enumerable.Range(0, paths.Count).Where(i => plan.Pigments[i] is not null).ToList();
        for (var k = 0; k < plan.StrokesOverLines && coloured.Count > 0; k++)
        {
            var i = random.Pick(coloured);
            CrayonPainter.StrayStroke(canvas, paths[i], plan.Pigments[i]!.Value, plan.Style, random, guarded);
        }
        foreach (var path in paths)
        {
            path.Dispose();
        }
        return layer;
    }
}
