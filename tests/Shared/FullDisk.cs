namespace Tintaria.Tests;

/// <summary>
/// A disk with only <c>room</c> bytes free, for downloads to write to: bytes go to the real file until the room is
/// used up, then writing fails as a full disk does (an IOException whose HResult is ENOSPC), so that a test can
/// see what is left behind.
/// </summary>
public sealed class FullDisk(long room)
{
    /// <summary>ENOSPC, which .NET puts in the HResult of the IOException of a write to a full disk.</summary>
    public const int NoSpaceErrno = 28;

    readonly List<string> opened = [];
    long left = room;

    /// <summary>The files opened on this disk, in order.</summary>
    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (opened)
            {
                return [.. opened];
            }
        }
    }

    public Stream Open(string path)
    {
        lock (opened)
        {
            opened.Add(path);
        }
        return new DiskFile(this, path);
    }

    /// <summary>How many of <paramref name="wanted"/> bytes fit; throws like a full disk when none do.</summary>
    int Take(int wanted)
    {
        lock (opened)
        {
            var fits = (int)Math.Min(wanted, left);
            if (fits == 0 && wanted > 0)
            {
                throw new IOException("No space left on device", NoSpaceErrno);
            }
            left -= fits;
            return fits;
        }
    }

    /// <summary>
    /// Every write funnels into the array overload, which FileStream passes straight to the file (its span overload
    /// calls the array one in derived types, so going the other way would count bytes twice).
    /// </summary>
    sealed class DiskFile(FullDisk disk, string path) : FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None)
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            while (count > 0)
            {
                var fits = disk.Take(count);
                base.Write(buffer, offset, fits);
                offset += fits;
                count -= fits;
            }
        }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Write(buffer.Span);
            return ValueTask.CompletedTask;
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            Write(buffer, offset, count);
            return Task.CompletedTask;
        }
    }
}
