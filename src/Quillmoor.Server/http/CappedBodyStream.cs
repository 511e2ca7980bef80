/*
 * Wraps the request body and adds up the bytes that each read returns, throwing a 413 ApiException
 * once the total passes the cap. BodyLimit puts it around the body before the rest of the pipeline
 * reads it. The stream is read-only and forward-only, so the count only grows.
 */
namespace Quillmoor.Server.Http;

/// <summary>
/// A request body that refuses to be read past a size, for bodies whose length is not known
/// up front (chunked uploads); the refusal is an answer of 413.
/// </summary>
internal sealed class CappedBodyStream : Stream
{
    private readonly Stream inner;
    private readonly long cap;
    private long read;

    public CappedBodyStream(Stream inner, long cap)
    {
        this.inner = inner;
        this.cap = cap;
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => read;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Count(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));

    /// <summary>
    /// Goes through the Memory overload, which does the counting, so these bytes are counted once.
    /// </summary>
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    private int Count(int n)
    {
        // The total is raised before the check, and reaching the cap exactly is allowed: with a
        // cap of 65536, byte 65536 passes and byte 65537 throws.
        read += n;
        return read > cap ? throw ApiException.TooLarge(cap) : n;
    }
}
