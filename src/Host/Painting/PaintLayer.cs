namespace Tintaria.Host.Painting;

/// <summary>
/// The child's paint on a page: one RGBA pixel per page pixel (packed R | G &lt;&lt; 8 | B &lt;&lt; 16 | A &lt;&lt; 24),
/// white where nothing is painted. The printed lines are not in it; they lie over it when shown (see
/// <see cref="LineArt.Composite"/>). Cut into square tiles so that undo keeps only the tiles an edit changed.
/// </summary>
public sealed class PaintLayer
{
    public const int TileSize = 64;
    public const uint Paper = 0xFFFFFFFF;

    public PaintLayer(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"A paint layer needs a positive size, not {width}×{height}.");
        }
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
        Array.Fill(Pixels, Paper);
        TilesX = (width + TileSize - 1) / TileSize;
        TilesY = (height + TileSize - 1) / TileSize;
        ClearDirty();
        MarkAllDirty();
    }

    public int Width { get; }

    public int Height { get; }

    public int TilesX { get; }

    public int TilesY { get; }

    public int TileCount => TilesX * TilesY;

    public uint[] Pixels { get; }

    /// <summary>Told a tile's index before an edit first writes into it, so its old pixels can be kept.</summary>
    public Action<int>? BeforeTileWrite { get; set; }

    /// <summary>The pixels changed since <see cref="ClearDirty"/>: x0, y0 inclusive, x1, y1 exclusive.</summary>
    public (int X0, int Y0, int X1, int Y1) Dirty { get; private set; }

    public bool IsDirty => Dirty.X1 > Dirty.X0;

    public void ClearDirty() => Dirty = (Width, Height, 0, 0);

    public void MarkAllDirty() => MarkDirty(0, 0, Width, Height);

    public void MarkDirty(int x0, int y0, int x1, int y1)
    {
        var d = Dirty;
        Dirty = (Math.Min(d.X0, Math.Max(0, x0)), Math.Min(d.Y0, Math.Max(0, y0)), Math.Max(d.X1, Math.Min(Width, x1)), Math.Max(d.Y1, Math.Min(Height, y1)));
    }

    public int TileOf(int x, int y) => y / TileSize * TilesX + x / TileSize;

    /// <summary>Announces writes into the tiles under the rectangle (x1, y1 exclusive, clipped to the page).</summary>
    public void Touch(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1);
        y1 = Math.Min(Height, y1);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        if (BeforeTileWrite is { } before)
        {
            for (var ty = y0 / TileSize; ty <= (y1 - 1) / TileSize; ty++)
            {
                for (var tx = x0 / TileSize; tx <= (x1 - 1) / TileSize; tx++)
                {
                    before(ty * TilesX + tx);
                }
            }
        }
        MarkDirty(x0, y0, x1, y1);
    }

    /// <summary>The rectangle a tile covers (x1, y1 exclusive).</summary>
    public (int X0, int Y0, int X1, int Y1) TileBounds(int tile)
    {
        var x0 = tile % TilesX * TileSize;
        var y0 = tile / TilesX * TileSize;
        return (x0, y0, Math.Min(Width, x0 + TileSize), Math.Min(Height, y0 + TileSize));
    }

    /// <summary>Copies a tile's pixels out, row after row.</summary>
    public void ReadTile(int tile, Span<uint> into)
    {
        var (x0, y0, x1, y1) = TileBounds(tile);
        var w = x1 - x0;
        for (var y = y0; y < y1; y++)
        {
            Pixels.AsSpan(y * Width + x0, w).CopyTo(into.Slice((y - y0) * w, w));
        }
    }

    /// <summary>Puts a tile's pixels back (as <see cref="ReadTile"/> gave them) without telling <see cref="BeforeTileWrite"/>.</summary>
    public void WriteTile(int tile, ReadOnlySpan<uint> from)
    {
        var (x0, y0, x1, y1) = TileBounds(tile);
        var w = x1 - x0;
        for (var y = y0; y < y1; y++)
        {
            from.Slice((y - y0) * w, w).CopyTo(Pixels.AsSpan(y * Width + x0, w));
        }
        MarkDirty(x0, y0, x1, y1);
    }

    public int TilePixelCount(int tile)
    {
        var (x0, y0, x1, y1) = TileBounds(tile);
        return (x1 - x0) * (y1 - y0);
    }

    /// <summary>Everything back to white paper (one undoable edit when a history listens).</summary>
    public void Clear()
    {
        Touch(0, 0, Width, Height);
        Array.Fill(Pixels, Paper);
    }

    public static uint Pack(byte r, byte g, byte b, byte a = 255) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    public static (byte R, byte G, byte B) Unpack(uint pixel) => ((byte)pixel, (byte)(pixel >> 8), (byte)(pixel >> 16));
}
