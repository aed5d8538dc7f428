using System.Numerics;

namespace Tintaria.Host.Painting;

/// <summary>
/// Lays brush strokes on a paint layer: round stamps close together along the pointer's path. Within one stroke a
/// pixel takes the strongest cover any stamp gave it, over the colour it had before the stroke, so going back
/// over a part of the same stroke does not darken it; a new stroke does.
/// </summary>
public sealed class StrokePainter
{
    readonly PaintLayer layer;
    readonly PaintHistory history;
    readonly byte[] cover;
    (int X0, int Y0, int X1, int Y1) touched;
    Brush brush;
    uint colour;
    Vector2 last;
    bool active;

    public StrokePainter(PaintLayer layer, PaintHistory history)
    {
        this.layer = layer;
        this.history = history;
        cover = new byte[layer.Width * layer.Height];
    }

    public bool IsPainting => active;

    /// <summary>Starts a stroke at a page point; the eraser's colour is the paper's.</summary>
    public void Begin(Brush with, uint paint, Vector2 at)
    {
        if (active)
        {
            End();
        }
        brush = with;
        colour = with.Kind == BrushKind.Eraser ? PaintLayer.Paper : paint;
        active = true;
        touched = (layer.Width, layer.Height, 0, 0);
        last = at;
        Stamp(at);
    }

    /// <summary>Continues the stroke to a page point.</summary>
    public void To(Vector2 at)
    {
        if (!active)
        {
            return;
        }
        var distance = Vector2.Distance(last, at);
        var spacing = Math.Max(1f, brush.Radius * 0.25f);
        var steps = (int)(distance / spacing);
        for (var i = 1; i <= steps; i++)
        {
            Stamp(Vector2.Lerp(last, at, i * spacing / distance));
        }
        if (steps > 0)
        {
            last = Vector2.Lerp(last, at, steps * spacing / distance);
        }
    }

    /// <summary>Ends the stroke as one undo step.</summary>
    public void End()
    {
        if (!active)
        {
            return;
        }
        active = false;
        for (var y = touched.Y0; y < touched.Y1; y++)
        {
            Array.Clear(cover, y * layer.Width + touched.X0, touched.X1 - touched.X0);
        }
        history.End();
    }

    void Stamp(Vector2 centre)
    {
        var radius = brush.Radius;
        var x0 = Math.Max(0, (int)MathF.Floor(centre.X - radius));
        var y0 = Math.Max(0, (int)MathF.Floor(centre.Y - radius));
        var x1 = Math.Min(layer.Width, (int)MathF.Ceiling(centre.X + radius) + 1);
        var y1 = Math.Min(layer.Height, (int)MathF.Ceiling(centre.Y + radius) + 1);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        layer.Touch(x0, y0, x1, y1);
        touched = (Math.Min(touched.X0, x0), Math.Min(touched.Y0, y0), Math.Max(touched.X1, x1), Math.Max(touched.Y1, y1));
        var (r, g, b) = PaintLayer.Unpack(colour);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var d = MathF.Sqrt((x - centre.X) * (x - centre.X) + (y - centre.Y) * (y - centre.Y));
                // A soft edge a pixel and a half wide, so strokes are not jagged.
                var edge = Math.Clamp((radius - d) / 1.5f, 0f, 1f);
                if (edge <= 0)
                {
                    continue;
                }
                var amount = brush.Kind == BrushKind.Crayon ? edge * PaperGrain.At(x, y) : edge;
                var i = y * layer.Width + x;
                var target = (byte)(amount * 255);
                if (target <= cover[i])
                {
                    continue;
                }
                cover[i] = target;
                var before = history.PixelBefore(x, y);
                var (br, bg, bb) = PaintLayer.Unpack(before);
                layer.Pixels[i] = PaintLayer.Pack(Mix(br, r, target), Mix(bg, g, target), Mix(bb, b, target));
            }
        }
    }

    static byte Mix(byte from, byte to, byte amount) => (byte)((from * (255 - amount) + to * amount + 127) / 255);
}
