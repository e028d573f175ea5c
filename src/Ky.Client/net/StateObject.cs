using System.Net.Sockets;

namespace Ky.Net;

/// <summary>
/// The state of one outstanding receive, and the process-wide pool of receive buffers that socket threads take from
/// and the packet assembler gives back to, so that a steady stream allocates no buffers.
/// </summary>
public sealed class StateObject
{
    /// <summary>The size of every receive buffer.</summary>
    public const int BufferSize = 5000;

    static readonly Stack<byte[]> s_bufferPools = new();
    static readonly Lock s_poolLock = new();

    /// <summary>The socket the receive was started on.</summary>
    public Socket? workSocket;

    /// <summary>The receive buffer, taken from the pool.</summary>
    public readonly byte[] buffer = SpawnBuffer();

    /// <summary>The number of idle buffers in the pool.</summary>
    internal static int PooledCount
    {
        get
        {
            lock (s_poolLock)
                return s_bufferPools.Count;
        }
    }

    /// <summary>The buffer returned last, or a new one of <see cref="BufferSize"/> bytes when the pool is empty.</summary>
    public static byte[] SpawnBuffer()
    {
        lock (s_poolLock)
            return s_bufferPools.TryPop(out var pooled) ? pooled : new byte[BufferSize];
    }

    /// <summary>Gives a buffer back to the pool. An array of another size is not taken: a receive could not fill it safely.</summary>
    public static void RecycleBuffer(byte[] b)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (b.Length != BufferSize)
            return;
        lock (s_poolLock)
            s_bufferPools.Push(b);
    }

    /// <summary>Empties the pool of an ended session.</summary>
    internal static void Reset()
    {
        lock (s_poolLock)
            s_bufferPools.Clear();
    }
}
