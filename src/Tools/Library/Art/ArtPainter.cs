using SkiaSharp;

namespace Tintaria.Tools.Library.Art;

/// <summary>Draws a drawing's line art onto a canvas: each region filled and outlined in stacking order, so a later
/// region hides the lines of the ones below it, then the detail lines and solid marks on top.</summary>
public static class ArtPainter
{
    public static readonly SKColor Ink = new(0x14, 0x14, 0x14);

    /// <param name="fill">The colour of each region (white for the printed page).</param>
    public static void Draw(SKCanvas canvas, DrawingArt art, SKRect target, float outlineWidth, Func<ArtRegion, SKColor> fill)
    {
        var matrix = DrawingArt.ToRect(target);
        using var fillPaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var line = Outline(outlineWidth);
        foreach (var region in art.Regions)
        {
            using var path = new SKPath(region.Path);
            path.Transform(matrix);
            fillPaint.Color = fill(region);
            canvas.DrawPath(path, fillPaint);
            canvas.DrawPath(path, line);
        }
        DrawDetails(canvas, art, matrix, outlineWidth);
    }

    public static void DrawDetails(SKCanvas canvas, DrawingArt art, SKMatrix matrix, float outlineWidth)
    {
        using var line = Outline(outlineWidth);
        using var solid = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Ink };
        foreach (var detail in art.Details)
        {
            using var path = new SKPath(detail.Path);
            path.Transform(matrix);
            if (detail.Fill)
            {
                canvas.DrawPath(path, solid);
            }
            else
            {
                line.StrokeWidth = outlineWidth * detail.Width;
                canvas.DrawPath(path, line);
            }
        }
    }

    /// <summary>The part of region <paramref name="index"/> that no later region covers, in region units.</summary>
    public static SKPath VisiblePath(DrawingArt art, int index)
    {
        var visible = new SKPath(art.Regions[index].Path);
        for (var i = index + 1; i < art.Regions.Count; i++)
        {
            var rest = visible.Op(art.Regions[i].Path, SKPathOp.Difference);
            if (rest is not null)
            {
                visible.Dispose();
                visible = rest;
            }
        }
        return visible;
    }

    public static SKPaint Outline(float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
        Color = Ink,
    };
}
