using System.Buffers;
using System.Threading.Channels;
using Microsoft.Win32.SafeHandles;

namespace Tintaria.Content;

/// <summary>
/// A write-only file stream for downloads that writes on a background task, so the network read loop never
/// waits for the disk, and pushes the data to the disk (fsync) in the background as it grows, so that making
/// the finished file durable before it is renamed into place costs little at the end.
/// Write errors (a full disk) surface on the next write or on <see cref="CompleteAsync"/>.
/// Without <c>flushToDisk</c> the data is left to the system's own write-back (faster, but a power cut soon after
/// the rename can leave a damaged file behind).
/// </summary>
sealed class FileSink : Stream
{
    const int SyncEvery = 16 * 1024 * 1024;

    readonly SafeFileHandle handle;
    readonly bool flushToDisk;
    readonly Channel<(byte[] Buffer, int Length)> queue = Channel.CreateBounded<(byte[], int)>(new BoundedChannelOptions(32) { SingleReader = true, SingleWriter = true });
    readonly Task writer;
    Task pendingSync = Task.CompletedTask;
    long position;
    volatile Exception? failure;

    public FileSink(string path, bool flushToDisk)
    {
        Name = path;
        this.flushToDisk = flushToDisk;
        handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        writer = Task.Run(WriteLoop);
    }

    public string Name { get; }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> data, CancellationToken cancellationToken = default)
    {
        ThrowIfFailed();
        var copy = ArrayPool<byte>.Shared.Rent(data.Length);
        data.CopyTo(copy);
        try
        {
            await queue.Writer.WriteAsync((copy, data.Length), cancellationToken);
        }
        catch (ChannelClosedException)
        {
            ArrayPool<byte>.Shared.Return(copy);
            ThrowIfFailed();
            throw new ObjectDisposedException(Name);
        }
    }

    public override void Write(byte[] buffer, int offset, int count) =>
        WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    /// <summary>Waits for every write, then makes the file's content durable on disk (when asked to).</summary>
    public async Task CompleteAsync()
    {
        queue.Writer.TryComplete();
        await writer;
        await pendingSync;
        ThrowIfFailed();
        if (flushToDisk)
        {
            RandomAccess.FlushToDisk(handle);
        }
    }

    async Task WriteLoop()
    {
        long sinceSync = 0;
        await foreach (var (buffer, length) in queue.Reader.ReadAllAsync())
        {
            try
            {
                if (failure is null)
                {
                    RandomAccess.Write(handle, buffer.AsSpan(0, length), position);
                    position += length;
                    sinceSync += length;
                    if (flushToDisk && sinceSync >= SyncEvery && pendingSync.IsCompleted)
                    {
                        sinceSync = 0;
                        pendingSync = Task.Run(() => RandomAccess.FlushToDisk(handle));
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    void ThrowIfFailed()
    {
        if (failure is { } e)
        {
            throw new IOException(e.Message, e);
        }
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    public override async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writer;
        await pendingSync.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        handle.Dispose();
        GC.SuppressFinalize(this);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        base.Dispose(disposing);
    }
}
