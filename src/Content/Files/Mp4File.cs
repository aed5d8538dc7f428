using System.Buffers.Binary;
using System.Text;

namespace Tintaria.Content;

/// <summary>
/// Checks that a file is a whole MP4 (ISO base media file) by walking its box structure: it starts with 'ftyp',
/// every box fits inside its parent and the boxes fill the file exactly, and it has a track list ('moov' with
/// 'mvhd' and a 'trak') and media data ('mdat'). A cut, empty or foreign file (an HTML error page) fails; damage
/// inside the media data itself is for the decoder to find. Only box headers are read, so a large video costs
/// a few hundred small reads.
/// </summary>
public static class Mp4File
{
    const int MaxDepth = 8;

    /// <summary>Boxes made only of boxes, walked to check their children fit.</summary>
    static readonly HashSet<string> Containers = ["moov", "trak", "mdia", "minf", "stbl", "edts", "dinf", "mvex", "moof", "traf"];

    /// <summary>Null when the file at <paramref name="path"/> is a whole MP4; otherwise what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
            return Problem(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({e.Message})";
        }
    }

    /// <summary>Null when the seekable <paramref name="stream"/> holds a whole MP4; otherwise what is wrong with it.</summary>
    public static string? Problem(Stream stream)
    {
        var length = stream.Length;
        if (length == 0)
        {
            return "the file is empty";
        }
        var head = new byte[8];
        if (length < head.Length || Read(stream, 0, head) < head.Length || !head.AsSpan(4).SequenceEqual("ftyp"u8))
        {
            return "it is not an MP4 file (it does not start with an 'ftyp' box)";
        }
        var top = new List<string>();
        var problem = Walk(stream, 0, length, 0, top);
        if (problem is not null)
        {
            return problem;
        }
        if (!top.Contains("moov"))
        {
            return "it has no 'moov' box (no track list)";
        }
        return top.Contains("mdat") ? null : "it has no 'mdat' box (no media data)";
    }

    /// <summary>Walks the boxes from <paramref name="start"/> to <paramref name="end"/>, adding their types to <paramref name="types"/>.</summary>
    static string? Walk(Stream stream, long start, long end, int depth, List<string> types)
    {
        var header = new byte[16];
        for (var position = start; position < end;)
        {
            var left = end - position;
            if (left < 8 || Read(stream, position, header.AsSpan(0, 8)) < 8)
            {
                return $"the file is cut short: {left} bytes at byte {position} are too few for a box";
            }
            var type = header.AsSpan(4, 4);
            if (!IsBoxType(type))
            {
                return $"the box at byte {position} has no valid type; the file is damaged";
            }
            var name = Encoding.Latin1.GetString(type);
            long size = BinaryPrimitives.ReadUInt32BigEndian(header);
            var headerSize = 8L;
            if (size == 1)
            {
                if (left < 16 || Read(stream, position + 8, header.AsSpan(8, 8)) < 8)
                {
                    return $"the file is cut short in the header of the '{name}' box at byte {position}";
                }
                var large = BinaryPrimitives.ReadUInt64BigEndian(header.AsSpan(8));
                size = large > long.MaxValue ? long.MaxValue : (long)large;
                headerSize = 16;
            }
            else if (size == 0)
            {
                // A box of size 0 runs to the end of the file (or of its parent).
                size = left;
            }
            if (size < headerSize)
            {
                return $"the '{name}' box at byte {position} states {size} bytes, less than its own header; the file is damaged";
            }
            if (size > left)
            {
                return $"the file is cut short: the '{name}' box at byte {position} needs {size} bytes, only {left} are there";
            }
            types.Add(name);
            if (Containers.Contains(name) && depth < MaxDepth)
            {
                var children = new List<string>();
                var problem = Walk(stream, position + headerSize, position + size, depth + 1, children)
                    ?? (name == "moov" && !(children.Contains("mvhd") && children.Contains("trak")) ? "the 'moov' box has no 'mvhd' or no 'trak'" : null);
                if (problem is not null)
                {
                    return problem;
                }
            }
            position += size;
        }
        return null;
    }

    /// <summary>Four printable characters (and '©', which QuickTime uses).</summary>
    static bool IsBoxType(ReadOnlySpan<byte> type)
    {
        foreach (var b in type)
        {
            if (b is (< 0x20 or > 0x7E) and not 0xA9)
            {
                return false;
            }
        }
        return true;
    }

    static int Read(Stream stream, long position, Span<byte> buffer)
    {
        stream.Position = position;
        var total = 0;
        while (total < buffer.Length)
        {
            var read = stream.Read(buffer[total..]);
            if (read == 0)
            {
                break;
            }
            total += read;
        }
        return total;
    }
}
