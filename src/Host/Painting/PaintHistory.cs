namespace Tintaria.Host.Painting;

/// <summary>
/// Undo and redo over a paint layer. An edit (a fill, a stroke, a clear) is one step; a step keeps only the tiles
/// it changed, as they were before, packed (see <see cref="TileData"/>). Undoing swaps those tiles with the
/// layer's, so the same step redoes. The oldest steps go beyond <see cref="Limit"/>; a new edit drops the redo steps.
/// </summary>
public sealed class PaintHistory
{
    public const int DefaultLimit = 40;

    readonly PaintLayer layer;
    readonly List<Dictionary<int, TileData>> undo = [];
    readonly List<Dictionary<int, TileData>> redo = [];
    readonly Dictionary<int, uint[]> open = [];
    readonly uint[] scratch = new uint[PaintLayer.TileSize * PaintLayer.TileSize];

    public PaintHistory(PaintLayer layer, int limit = DefaultLimit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        this.layer = layer;
        Limit = limit;
        layer.BeforeTileWrite = Capture;
    }

    public int Limit { get; }

    public int UndoCount => undo.Count;

    public int RedoCount => redo.Count;

    /// <summary>An edit is under way (tiles were written since the last <see cref="End"/>).</summary>
    public bool IsOpen => open.Count > 0;

    /// <summary>Bytes held by the kept steps.</summary>
    public long Bytes => undo.Concat(redo).Sum(step => step.Values.Sum(t => t.Bytes));

    /// <summary>The pixel at (x, y) as it was before the open edit (or now, if the edit has not touched its tile).</summary>
    public uint PixelBefore(int x, int y)
    {
        var tile = layer.TileOf(x, y);
        if (!open.TryGetValue(tile, out var pixels))
        {
            return layer.Pixels[y * layer.Width + x];
        }
        var (x0, y0, x1, _) = layer.TileBounds(tile);
        return pixels[(y - y0) * (x1 - x0) + x - x0];
    }

    /// <summary>Closes the open edit as one step (nothing happens when no tile was written).</summary>
    public void End()
    {
        if (open.Count == 0)
        {
            return;
        }
        var step = new Dictionary<int, TileData>(open.Count);
        foreach (var (tile, pixels) in open)
        {
            step[tile] = TileData.Encode(pixels);
        }
        open.Clear();
        undo.Add(step);
        if (undo.Count > Limit)
        {
            undo.RemoveAt(0);
        }
        redo.Clear();
    }

    public bool Undo() => Move(undo, redo);

    public bool Redo() => Move(redo, undo);

    /// <summary>Forgets every step (a page opened afresh).</summary>
    public void Forget()
    {
        open.Clear();
        undo.Clear();
        redo.Clear();
    }

    bool Move(List<Dictionary<int, TileData>> from, List<Dictionary<int, TileData>> to)
    {
        End();
        if (from.Count == 0)
        {
            return false;
        }
        var step = from[^1];
        from.RemoveAt(from.Count - 1);
        foreach (var tile in step.Keys.ToList())
        {
            var pixels = scratch.AsSpan(0, layer.TilePixelCount(tile));
            layer.ReadTile(tile, pixels);
            var now = TileData.Encode(pixels);
            step[tile].Decode(pixels);
            layer.WriteTile(tile, pixels);
            step[tile] = now;
        }
        to.Add(step);
        return true;
    }

    void Capture(int tile)
    {
        if (open.ContainsKey(tile))
        {
            return;
        }
        var pixels = new uint[layer.TilePixelCount(tile)];
        layer.ReadTile(tile, pixels);
        open[tile] = pixels;
    }
}
