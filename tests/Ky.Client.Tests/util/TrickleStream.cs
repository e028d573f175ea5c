namespace Ky.Client.Tests.Util;

/// <summary>
/// A stream over fixed bytes that gives at most <c>step</c> bytes a read, as network and decompressing streams may,
/// and optionally hides its position and length, as such streams do.
/// </summary>
sealed class TrickleStream(byte[] bytes, int step, bool seekable) : Stream
{
    readonly MemoryStream m_inner = new(bytes, writable: false);

    public override bool CanRead => true;
    public override bool CanSeek => seekable;
    public override bool CanWrite => false;
    public override long Length => seekable ? m_inner.Length : throw new NotSupportedException();

    public override long Position
    {
        get => seekable ? m_inner.Position : throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer) => m_inner.Read(buffer[..Math.Min(buffer.Length, step)]);

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            m_inner.Dispose();
        base.Dispose(disposing);
    }
}
