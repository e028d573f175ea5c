namespace Ky.Net;

/// <summary>
/// The packet assembler: chunks queued from the socket thread with <see cref="AddData"/> are appended, once per frame
/// on the main thread by <see cref="IncomingData"/>, to a 1 MiB assembly buffer, and every complete frame (sync byte
/// 28, 16-bit little-endian body length, 8-byte header) is cut out and handed to <see cref="SendMessageCallback"/>.
/// A frame that does not start with the sync byte costs everything buffered; assembling resumes with the next chunk.
/// </summary>
public sealed class SocketMessageProcess
{
    /// <summary>The size of each assembly buffer.</summary>
    public const int packetMaxLength = 1048576;

    /// <summary>The sync byte at the start of every frame.</summary>
    public const byte msgHeaderFlag = 28;

    /// <summary>The header's length; the body follows it.</summary>
    public const int msgHeaderLen = 8;

    readonly Queue<SocketData> m_queue = new();
    readonly Lock m_queueLock = new();
    int m_writeIndex;
    byte[]? m_buffer = new byte[packetMaxLength];
    // The twin that the bytes behind the cut frames move to, so that cutting copies the rest once instead of shifting it.
    byte[]? m_tempBuffer = new byte[packetMaxLength];

    /// <summary>Receivers of whole frames, called on the main thread in stream order.</summary>
    public event SendMessageDelegate? SendMessageCallback;

    /// <summary>The number of valid bytes waiting in the assembly buffer.</summary>
    public int writeIndex => m_writeIndex;

    /// <summary>Whether chunks wait to be appended.</summary>
    internal bool HasQueuedData
    {
        get
        {
            lock (m_queueLock)
                return m_queue.Count > 0;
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
        while (m_buffer is not null && TryDequeue(out var chunk))
        {
            Append(chunk);
            StateObject.RecycleBuffer(chunk.data);
        }
    }

    /// <summary>Drops the receivers and the queued chunks and releases both buffers: the assembler does nothing more.</summary>
    public void Clear()
    {
        SendMessageCallback = null;
        lock (m_queueLock)
            m_queue.Clear();
        m_buffer = null;
        m_tempBuffer = null;
        m_writeIndex = 0;
    }

    bool TryDequeue(out SocketData chunk)
    {
        lock (m_queueLock)
            return m_queue.TryDequeue(out chunk);
    }

    void Append(SocketData chunk)
    {
        if (m_writeIndex < 0)
            m_writeIndex = 0;
        var offset = 0;
        var remaining = chunk.actualSize;
        while (remaining > 0 && m_buffer is not null)
        {
            // The fill count stays below the buffer's size; cutting always makes room, since a frame is at most 65,543 bytes.
            var piece = m_writeIndex + remaining < packetMaxLength ? remaining : packetMaxLength - 1 - m_writeIndex;
            Buffer.BlockCopy(chunk.data, offset, m_buffer, m_writeIndex, piece);
            m_writeIndex += piece;
            offset += piece;
            remaining -= piece;
            CutFrames();
        }
    }

    // Cuts every whole frame from the front, then moves what is left behind the last one once into the twin buffer
    // and swaps the two, so that the rest starts at offset 0 again.
    void CutFrames()
    {
        if (m_buffer is not { } buffer)
            return;
        var start = 0;
        while (m_writeIndex - start >= msgHeaderLen)
        {
            if (buffer[start] != msgHeaderFlag)
            {
                m_writeIndex = 0;
                return;
            }
            var frameLength = (buffer[start + 1] | (buffer[start + 2] << 8)) + msgHeaderLen;
            if (m_writeIndex - start < frameLength)
                break;
            var frame = new byte[frameLength];
            Buffer.BlockCopy(buffer, start, frame, 0, frameLength);
            start += frameLength;
            SendMessageCallback?.Invoke(frame);
            if (m_buffer is null)
                return;
        }
        if (start == 0)
            return;
        var rest = m_writeIndex - start;
        Buffer.BlockCopy(buffer, start, m_tempBuffer!, 0, rest);
        m_writeIndex = rest;
        m_buffer = m_tempBuffer;
        m_tempBuffer = buffer;
    }
}
