namespace Ky.DevServer;

/// <summary>How the demo game server runs, the test modes included.</summary>
public sealed record GameServerOptions
{
    /// <summary>The port the server would take when none is given.</summary>
    public const int DefaultPort = 5190;

    /// <summary>The port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The time between two clock ticks.</summary>
    public TimeSpan TickInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The most clients connected at once; the server closes a connection beyond that at once.</summary>
    public int MaxClients { get; init; } = 2000;

    /// <summary>Test mode: every connection is closed this long after it opened.</summary>
    public TimeSpan? CloseAfter { get; init; }

    /// <summary>Test mode: every frame goes out in pieces cut at random points, each written by itself.</summary>
    public bool SplitFrames { get; init; }

    /// <summary>Test mode: right after the login answer, a frame with a wrong sync byte.</summary>
    public bool BadSync { get; init; }

    /// <summary>Whether the server deflates the bodies it sends (it reads both kinds).</summary>
    public bool Compress { get; init; }

    /// <summary>The seed of the split points, for a run that repeats.</summary>
    public int Seed { get; init; } = Environment.TickCount;
}
