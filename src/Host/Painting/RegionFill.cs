namespace Tintaria.Host.Painting;

/// <summary>
/// The fill bucket: paints the region under a point up to the printed lines. The region is found inside the
/// lines' barrier (so small gaps stay closed), then grown back through the barrier's band up to the ink, so the
/// colour meets the lines without a white seam. Keeps its work buffers between fills.
/// </summary>
public sealed class RegionFill(LineArt art)
{
    const byte InRegion = 1;

    readonly byte[] marks = new byte[art.Width * art.Height];
    readonly Stack<int> seeds = new();
    List<int> front = [];
    List<int> next = [];
    int x0, y0, x1, y1;

    public LineArt Art => art;

    /// <summary>Fills the region under (x, y) with <paramref name="colour"/>; returns how many pixels it painted
    /// (0 on a line or off the page).</summary>
    public int Fill(PaintLayer layer, int x, int y, uint colour)
    {
        var count = Mark(x, y);
        if (count == 0)
        {
            return 0;
        }
        var width = art.Width;
        var lastTile = -1;
        for (var row = y0; row <= y1; row++)
        {
            var line = row * width;
            for (var col = x0; col <= x1; col++)
            {
                if (marks[line + col] == 0)
                {
                    continue;
                }
                marks[line + col] = 0;
                var tile = layer.TileOf(col, row);
                if (tile != lastTile)
                {
                    layer.BeforeTileWrite?.Invoke(tile);
                    lastTile = tile;
                }
                layer.Pixels[line + col] = colour;
            }
        }
        layer.MarkDirty(x0, y0, x1 + 1, y1 + 1);
        return count;
    }

    /// <summary>The pixels a fill at (x, y) would paint, as a mask of the page (for tests and tools).</summary>
    public bool[] Region(int x, int y)
    {
        var mask = new bool[marks.Length];
        if (Mark(x, y) > 0)
        {
            for (var i = 0; i < marks.Length; i++)
            {
                mask[i] = marks[i] != 0;
                marks[i] = 0;
            }
        }
        return mask;
    }

    int Mark(int x, int y)
    {
        var width = art.Width;
        var height = art.Height;
        if (x < 0 || y < 0 || x >= width || y >= height || art.Ink[y * width + x])
        {
            return 0;
        }
        var walls = art.Barrier;
        if (walls[y * width + x] && !NearestOpen(ref x, ref y))
        {
            // A region narrower than the closed gaps: fill it up to the ink alone.
            walls = art.Ink;
        }
        x0 = x1 = x;
        y0 = y1 = y;
        var count = Flood(x, y, walls);
        if (walls != art.Ink)
        {
            count += GrowIntoBand();
        }
        return count;
    }

    /// <summary>A press in the band beside a line: the open pixel nearest to it, within the band's width.</summary>
    bool NearestOpen(ref int x, ref int y)
    {
        var reach = art.GapRadius * 2 + 1;
        var best = int.MaxValue;
        var (bx, by) = (x, y);
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px < 0 || py < 0 || px >= art.Width || py >= art.Height || art.Barrier[py * art.Width + px] || dx * dx + dy * dy >= best)
                {
                    continue;
                }
                best = dx * dx + dy * dy;
                (bx, by) = (px, py);
            }
        }
        (x, y) = (bx, by);
        return best != int.MaxValue;
    }

    /// <summary>Scanline flood over the pixels that are not walls; notes the barrier pixels it touches as the band's front.</summary>
    int Flood(int x, int y, bool[] walls)
    {
        var width = art.Width;
        var height = art.Height;
        var count = 0;
        front.Clear();
        seeds.Clear();
        seeds.Push(y * width + x);
        while (seeds.Count > 0)
        {
            var seed = seeds.Pop();
            if (marks[seed] != 0)
            {
                continue;
            }
            var row = seed / width;
            var line = row * width;
            var left = seed - line;
            while (left > 0 && !walls[line + left - 1] && marks[line + left - 1] == 0)
            {
                left--;
            }
            var right = seed - line;
            while (right < width - 1 && !walls[line + right + 1] && marks[line + right + 1] == 0)
            {
                right++;
            }
            for (var col = left; col <= right; col++)
            {
                marks[line + col] = InRegion;
            }
            count += right - left + 1;
            x0 = Math.Min(x0, left);
            x1 = Math.Max(x1, right);
            y0 = Math.Min(y0, row);
            y1 = Math.Max(y1, row);
            if (left > 0)
            {
                front.Add(line + left - 1);
            }
            if (right < width - 1)
            {
                front.Add(line + right + 1);
            }
            if (row > 0)
            {
                Scan(line - width, left, right, walls);
            }
            if (row < height - 1)
            {
                Scan(line + width, left, right, walls);
            }
        }
        return count;
    }

    /// <summary>Queues one seed per open run of a neighbouring row, and its wall pixels as the band's front.</summary>
    void Scan(int line, int left, int right, bool[] walls)
    {
        // The diagonal corners are part of the band's front too.
        if (left > 0)
        {
            front.Add(line + left - 1);
        }
        if (right < art.Width - 1)
        {
            front.Add(line + right + 1);
        }
        var inRun = false;
        for (var col = left; col <= right; col++)
        {
            var i = line + col;
            if (walls[i])
            {
                front.Add(i);
                inRun = false;
            }
            else if (marks[i] == 0)
            {
                if (!inRun)
                {
                    seeds.Push(i);
                    inRun = true;
                }
            }
            else
            {
                inRun = false;
            }
        }
    }

    /// <summary>Grows the region through the band by up to the gap radius, never onto ink: the colour reaches the lines.</summary>
    int GrowIntoBand()
    {
        var width = art.Width;
        var height = art.Height;
        var count = 0;
        for (var step = 0; step < art.GapRadius && front.Count > 0; step++)
        {
            next.Clear();
            foreach (var i in front)
            {
                if (marks[i] != 0 || art.Ink[i] || !art.Barrier[i])
                {
                    continue;
                }
                marks[i] = InRegion;
                count++;
                int col = i % width, row = i / width;
                x0 = Math.Min(x0, col);
                x1 = Math.Max(x1, col);
                y0 = Math.Min(y0, row);
                y1 = Math.Max(y1, row);
                // Eight neighbours: the band's corners are as far from the region as its sides.
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        if ((dx != 0 || dy != 0) && col + dx >= 0 && col + dx < width && row + dy >= 0 && row + dy < height)
                        {
                            next.Add(i + dy * width + dx);
                        }
                    }
                }
            }
            (front, next) = (next, front);
        }
        return count;
    }
}
