namespace Tintaria.Host.Painting;

/// <summary>
/// One tile's pixels as kept by the undo history: runs of equal pixels (count, pixel) where that is smaller —
/// filled areas are a few runs — else the pixels as they are (crayon grain does not repeat).
/// </summary>
public sealed class TileData
{
    readonly uint[] data;
    readonly bool runs;

    TileData(uint[] data, bool runs)
    {
        this.data = data;
        this.runs = runs;
    }

    /// <summary>Bytes held.</summary>
    public long Bytes => data.Length * 4L + 32;

    public static TileData Encode(ReadOnlySpan<uint> pixels)
    {
        var pairs = 0;
        for (var i = 0; i < pixels.Length; pairs++)
        {
            var j = i + 1;
            while (j < pixels.Length && pixels[j] == pixels[i])
            {
                j++;
            }
            i = j;
            if (pairs * 2 > pixels.Length)
            {
                return new TileData(pixels.ToArray(), runs: false);
            }
        }
        var encoded = new uint[pairs * 2];
        var o = 0;
        for (var i = 0; i < pixels.Length;)
        {
            var j = i + 1;
            while (j < pixels.Length && pixels[j] == pixels[i])
            {
                j++;
            }
            encoded[o++] = (uint)(j - i);
            encoded[o++] = pixels[i];
            i = j;
        }
        return new TileData(encoded, runs: true);
    }

    public void Decode(Span<uint> into)
    {
        if (!runs)
        {
            data.CopyTo(into);
            return;
        }
        var o = 0;
        for (var i = 0; i < data.Length; i += 2)
        {
            into.Slice(o, (int)data[i]).Fill(data[i + 1]);
            o += (int)data[i];
        }
    }
}
