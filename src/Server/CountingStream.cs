/*
 * Forwards writes to the response body stream and adds up their lengths. ContentServer.LogRequest
 * puts it around the body before the rest of the pipeline runs and reads Count at the end for the
 * RequestRecord. Reading, seeking and length calls throw, as the wrapped body only goes out.
 */
namespace Tintaria.Server;

/// <summary>A write-only pass-through that counts the body bytes really handed to the connection.</summary>
sealed class CountingStream(Stream inner) : Stream
{
    long count;

    /// <summary>
    /// Interlocked keeps the 64-bit read whole even in a 32-bit process, where a plain read could
    /// be torn.
    /// </summary>
    public long Count => Interlocked.Read(ref count);

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int length)
    {
        inner.Write(buffer, offset, length);
        // Counting comes after the inner write, so a write that throws adds nothing.
        Interlocked.Add(ref count, length);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        inner.Write(buffer);
        Interlocked.Add(ref count, buffer.Length);
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        await inner.WriteAsync(buffer, cancellationToken);
        Interlocked.Add(ref count, buffer.Length);
    }

    /// <summary>
    /// Goes through the memory overload, which does the counting; adding here too would count the
    /// bytes twice.
    /// </summary>
    public override Task WriteAsync(byte[] buffer, int offset, int length, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, length), cancellationToken).AsTask();

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override int Read(byte[] buffer, int offset, int length) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
