/*
 * Subscribes to a client's connect, close and receive events and to the static log, and stores
 * everything in concurrent queues that a test thread can read while socket threads still write.
 * Tests poll those queues through Await, and Dispose detaches the log handler.
 */
using System.Collections.Concurrent;
using Ky.Engine.Core;
using Ky.Net;

namespace Ky.Client.Tests.Net;

/// <summary>What a transport raised and what was logged meanwhile, gathered from whichever thread, with bounded waits for it.</summary>
sealed class TransportLog : IDisposable
{
    static readonly TimeSpan s_patience = TimeSpan.FromSeconds(10);

    readonly ConcurrentQueue<byte> m_received = new();

    public TransportLog(ISocketClient client)
    {
        client.ConnectHandler += (_, args) => Connects.Enqueue((args.ConnectionOk, Environment.CurrentManagedThreadId));
        client.CloseHandler += (_, args) => Closes.Enqueue(args.Message);
        client.SocketMessageReceivedFromServer += (_, args) =>
        {
            Chunks.Enqueue(args.BytesTransferred);
            // Only the first BytesTransferred bytes are valid. They are copied out before the
            // array is recycled, because the pool may then hand it to another receive.
            foreach (var b in args.Message.AsSpan(0, args.BytesTransferred))
                m_received.Enqueue(b);
            StateObject.RecycleBuffer(args.Message);
        };
        Log.MessageReceived += Record;
    }

    /// <summary>Each connect result with the thread it was raised on.</summary>
    public ConcurrentQueue<(bool Ok, int Thread)> Connects { get; } = new();

    public ConcurrentQueue<string> Closes { get; } = new();

    public ConcurrentQueue<int> Chunks { get; } = new();

    public ConcurrentQueue<(string Text, LogType Type)> Logged { get; } = new();

    /// <summary>
    /// Copies the queue on each read, so a test gets a snapshot that later chunks do not change.
    /// </summary>
    public byte[] Received => [.. m_received];

    /// <summary>
    /// The condition is polled repeatedly, so it must be cheap and free of side effects.
    /// </summary>
    public static void Await(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, s_patience), $"{what} did not happen within {s_patience.TotalSeconds} s");

    public void Dispose() => Log.MessageReceived -= Record;

    void Record(string text, string stackTrace, LogType type) => Logged.Enqueue((text, type));
}
