namespace Ky.Net;

/// <summary>
/// The packet assembler: chunks queued from the socket thread with <see cref="AddData"/> are assembled once per frame
/// on the main thread by <see cref="IncomingData"/>, and every complete frame (sync byte 28, 16-bit little-endian body
/// length, 8-byte header) is cut out and handed to <see cref="SendMessageCallback"/> as an array of its own and to
/// <see cref="FrameViewCallback"/> as a view of the received bytes. Only a frame that a chunk leaves incomplete is
/// carried over, in a 1 MiB assembly buffer, to the chunks that complete it.
/// A frame that does not start with the sync byte costs everything buffered; assembling resumes with the next chunk.
/// </summary>
public sealed class SocketMessageProcess
{
    /// <summary>The size of the assembly buffer.</summary>
    public const int packetMaxLength = 1048576;

    /// <summary>The sync byte at the start of every frame.</summary>
    public const byte msgHeaderFlag = 28;

    /// <summary>The header's length; the body follows it.</summary>
    public const int msgHeaderLen = 8;

    readonly Lock m_queueLock = new();
    Queue<SocketData> m_queue = new();
    // The chunks being assembled, main thread only: the queue is swapped with it under one lock per drain, not one per chunk.
    Queue<SocketData> m_draining = new();
    int m_writeIndex;
    byte[]? m_buffer = new byte[packetMaxLength];

    /// <summary>Receivers of whole frames, called on the main thread in stream order.</summary>
    public event SendMessageDelegate? SendMessageCallback;

    /// <summary>
    /// Receivers of whole frames as views of the assembly buffer, valid only during the call, called after
    /// <see cref="SendMessageCallback"/> for each frame. A receiver that copies only what it keeps spares the frame's array,
    /// which is made only while <see cref="SendMessageCallback"/> has receivers.
    /// </summary>
    public event FrameViewDelegate? FrameViewCallback;

    /// <summary>The number of valid bytes waiting in the assembly buffer.</summary>
    public int writeIndex => m_writeIndex;

    /// <summary>Whether chunks wait to be appended (main thread).</summary>
    internal bool HasQueuedData
    {
        get
        {
            lock (m_queueLock)
                return m_queue.Count + m_draining.Count > 0;
        }
    }

    /// <summary>Queues one chunk (any thread); its buffer belongs to the assembler from now on.</summary>
    public void AddData(byte[] data, int actualSize)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(actualSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(actualSize, data.Length);
        lock (m_queueLock)
            m_queue.Enqueue(new SocketData(data, actualSize));
    }

    /// <summary>Appends every queued chunk and delivers the frames they complete (main thread). Stops at once when a receiver clears the assembler.</summary>
    public void IncomingData()
    {
        while (m_buffer is not null && (m_draining.Count > 0 || TakeQueued()))
        {
            var chunk = m_draining.Dequeue();
            Append(chunk);
            StateObject.RecycleBuffer(chunk.data);
        }
    }

    /// <summary>Drops both kinds of receivers and the queued chunks and releases the buffer: the assembler does nothing more.</summary>
    public void Clear()
    {
        SendMessageCallback = null;
        FrameViewCallback = null;
        lock (m_queueLock)
            m_queue.Clear();
        m_draining.Clear();
        m_buffer = null;
        m_writeIndex = 0;
    }

    // Swaps the queued chunks in behind the ones being drained (none are left then); false when none were queued.
    bool TakeQueued()
    {
        lock (m_queueLock)
        {
            if (m_queue.Count == 0)
                return false;
            (m_queue, m_draining) = (m_draining, m_queue);
            return true;
        }
    }

    void Append(SocketData chunk)
    {
        if (m_writeIndex < 0)
            m_writeIndex = 0;
        var data = chunk.data.AsSpan(0, chunk.actualSize);
        while (data.Length > 0 && m_buffer is not null)
        {
            // In pieces that would fit the buffer behind what it holds, so that a loss of step costs what it always has:
            // the rest of the piece, not of a chunk larger than the buffer.
            var piece = m_writeIndex + data.Length < packetMaxLength ? data.Length : packetMaxLength - 1 - m_writeIndex;
            AppendPiece(data[..piece]);
            data = data[piece..];
        }
    }

    // Completes the frame carried over from earlier chunks, cuts the whole frames that follow straight out of the
    // piece, and carries over what is left of it: the received bytes are copied only where a frame spans chunks.
    void AppendPiece(ReadOnlySpan<byte> piece)
    {
        while (m_writeIndex > 0 && piece.Length > 0)
        {
            if (!TopUpCarriedFrame(ref piece))
                return;
        }
        var start = 0;
        while (piece.Length - start >= msgHeaderLen)
        {
            if (piece[start] != msgHeaderFlag)
                return;
            var frameLength = FrameLength(piece[start..]);
            if (piece.Length - start < frameLength)
                break;
            Deliver(piece.Slice(start, frameLength));
            start += frameLength;
            if (m_buffer is null)
                return;
        }
        if (m_writeIndex > 0 || m_buffer is null)
            return;
        piece[start..].CopyTo(m_buffer);
        m_writeIndex = piece.Length - start;
    }

    // Moves into the carried frame what it lacks of its header, or else of its body, and delivers it once whole.
    // False when the piece is lost: the carried bytes do not start a frame, or a receiver cleared the assembler.
    bool TopUpCarriedFrame(ref ReadOnlySpan<byte> piece)
    {
        var buffer = m_buffer!;
        var wanted = (m_writeIndex < msgHeaderLen ? msgHeaderLen : FrameLength(buffer)) - m_writeIndex;
        var taken = Math.Min(wanted, piece.Length);
        piece[..taken].CopyTo(buffer.AsSpan(m_writeIndex));
        m_writeIndex += taken;
        piece = piece[taken..];
        if (m_writeIndex < msgHeaderLen)
            return true;
        if (buffer[0] != msgHeaderFlag)
        {
            m_writeIndex = 0;
            return false;
        }
        var frameLength = FrameLength(buffer);
        if (m_writeIndex < frameLength)
            return true;
        m_writeIndex = 0;
        Deliver(buffer.AsSpan(0, frameLength));
        return m_buffer is not null;
    }

    static int FrameLength(ReadOnlySpan<byte> frame) => (frame[1] | (frame[2] << 8)) + msgHeaderLen;

    void Deliver(ReadOnlySpan<byte> frame)
    {
        if (SendMessageCallback is { } arrayReceivers)
        {
            var copy = GC.AllocateUninitializedArray<byte>(frame.Length);
            frame.CopyTo(copy);
            arrayReceivers(copy);
        }
        FrameViewCallback?.Invoke(frame);
    }
}
