using System.Diagnostics;

namespace Ky.DevServer;

/// <summary>
/// A response body that goes wrong as a test fault asks: it sends at most a rate of bytes a second, or drops
/// everything after a number of bytes. The server then closes the connection, the body being shorter than its
/// length; it closes it in order, so the client reads every byte sent before it sees the end. (Aborting the
/// connection instead would reset it, and a reset can lose bytes the client has not read yet.)
/// </summary>
internal sealed class FaultyBodyStream : Stream
{
    // A slow body goes out in pieces of a tenth of a second, so that a client sees it arrive steadily.
    const int PiecesPerSecond = 10;

    readonly Stream m_inner;
    readonly ContentFault m_fault;
    readonly Stopwatch m_clock = Stopwatch.StartNew();
    long m_sent;
    bool m_isCut;

    public FaultyBodyStream(Stream inner, ContentFault fault)
    {
        m_inner = inner;
        m_fault = fault;
    }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => m_sent;
        set => throw new NotSupportedException();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (m_fault.Kind == ContentFaultKind.Cut)
        {
            await WriteUpToCutAsync(buffer, cancellationToken).ConfigureAwait(false);
            return;
        }
        var piece = (int)Math.Clamp(m_fault.Value / PiecesPerSecond, 1, 64 * 1024);
        for (var start = 0; start < buffer.Length; start += piece)
        {
            var part = buffer.Slice(start, Math.Min(piece, buffer.Length - start));
            await m_inner.WriteAsync(part, cancellationToken).ConfigureAwait(false);
            await m_inner.FlushAsync(cancellationToken).ConfigureAwait(false);
            m_sent += part.Length;
            var due = TimeSpan.FromSeconds((double)m_sent / m_fault.Value) - m_clock.Elapsed;
            if (due > TimeSpan.Zero)
                await Task.Delay(due, cancellationToken).ConfigureAwait(false);
        }
    }

    async ValueTask WriteUpToCutAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken)
    {
        if (m_isCut)
            return;
        var room = (int)Math.Min(buffer.Length, m_fault.Value - m_sent);
        if (room > 0)
        {
            await m_inner.WriteAsync(buffer[..room], cancellationToken).ConfigureAwait(false);
            m_sent += room;
        }
        if (m_sent < m_fault.Value)
            return;
        await m_inner.FlushAsync(cancellationToken).ConfigureAwait(false);
        m_isCut = true;
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override Task FlushAsync(CancellationToken cancellationToken) =>
        m_isCut ? Task.CompletedTask : m_inner.FlushAsync(cancellationToken);

    // The server allows asynchronous writes only.
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
