/*
 * Measures echo round trips and server memory by starting ky-devserver as a child process and
 * loading it from this one. Run reads the port from the server's first output line, connects and
 * logs in all clients, then lets each send and read at the same time until one shared token is
 * cancelled. Memory is sampled before the clients connect, after they log in, and repeatedly under
 * load, so the order of these steps gives the numbers their meaning. Each LoadClient keeps its own
 * results, which Report merges after the runs were told to stop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Ky.DevServer;
using Ky.Net;

namespace Ky.Benchmarks;

/// <summary>
/// The demo game server under load, in a process of its own: N clients on loopback, each logged in and sending 10
/// echoes a second for a bounded time, with the round trip of every echo and the server's resident memory before and
/// with the clients. <c>bench/run --net-load [clients] [seconds]</c> (default 1000 clients, 10 s).
/// </summary>
static class NetLoad
{
    const int MessagesPerSecond = 10;
    /// <summary>
    /// Must be at least 8, because the body begins with a 64-bit timestamp.
    /// </summary>
    const int BodyLength = 32;

    public static int Run(string[] args)
    {
        var clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        using var server = StartServer(clients, seconds);
        try
        {
            var port = ReadPort(server);
            var idle = ResidentKiB(server.Id);
            var sessions = ConnectAll(clients, port);
            var connected = ResidentKiB(server.Id);
            // The clock starts here, after every login, so connecting takes nothing from the load
            // time. The loop below samples memory about every 250 ms, some 40 times in 10 s, and
            // waits on the token's handle so that it wakes as soon as the time is up.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var runs = sessions.Select(session => session.RunAsync(stop.Token)).ToArray();
            var loaded = 0L;
            while (!stop.IsCancellationRequested)
            {
                loaded = Math.Max(loaded, ResidentKiB(server.Id));
                stop.Token.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(250));
            }
            if (!Task.WhenAll(runs).Wait(TimeSpan.FromSeconds(30)))
                Console.Error.WriteLine("some clients did not stop in time");
            Report(sessions, seconds, idle, connected, loaded);
            foreach (var session in sessions)
                session.Dispose();
            return 0;
        }
        finally
        {
            // Also reached when a login or the port fails, so that the child process does not stay
            // behind.
            if (!server.HasExited)
                server.Kill();
            server.WaitForExit(TimeSpan.FromSeconds(10));
        }
    }

    static Process StartServer(int clients, int seconds)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "ky-devserver.dll");
        // Port 0 lets the system pick a free one, hence ReadPort. The run limit must outlast the
        // waits in Run: for 10 s of load it is 130 s, against at most 60 s of logins, 10 s of load
        // and 30 s of stopping.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            ArgumentList = { dll, "--game-port", "0", "--max-clients", (clients + 16).ToString(CultureInfo.InvariantCulture),
                "--run-for", (seconds + 120).ToString(CultureInfo.InvariantCulture) },
        };
        return Process.Start(start) ?? throw new InvalidOperationException("ky-devserver did not start");
    }

    static int ReadPort(Process server)
    {
        var line = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("ky-devserver said nothing");
        // Drain the rest, so that its log lines never fill the pipe and stall it.
        _ = Task.Run(() => server.StandardOutput.ReadToEnd());
        // The port is whatever follows the last colon of the first line, so a line ending in
        // ":40123" gives 40123; any other text there makes the parse throw.
        return int.Parse(line[(line.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);
    }

    static List<LoadClient> ConnectAll(int clients, int port)
    {
        var sessions = new List<LoadClient>(clients);
        // The constructor connects and blocks, so connections are made one after another; the
        // logins then run together and share the 60 s.
        for (var i = 0; i < clients; i++)
            sessions.Add(new LoadClient(i, port));
        if (!Task.WhenAll(sessions.Select(s => s.LogInAsync())).Wait(TimeSpan.FromSeconds(60)))
            throw new TimeoutException("not every client logged in within 60 s");
        return sessions;
    }

    static long ResidentKiB(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            // Splitting "VmRSS:", a tab, spaces and "51234 kB" on spaces leaves the number at
            // index 1. Without such a line the result is 0, which cannot lower the maximum kept in
            // Run.
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
        return 0;
    }

    static void Report(List<LoadClient> sessions, int seconds, long idle, long connected, long loaded)
    {
        var trips = sessions.SelectMany(s => s.RoundTrips).Order().ToArray();
        var sent = sessions.Sum(s => s.Sent);
        // Needs trips in ascending order: of 200 trips, 0.5 picks index 100. The Min keeps the
        // index inside the array, and no trips at all give NaN.
        double Percentile(double p) => trips.Length == 0 ? double.NaN : trips[Math.Min(trips.Length - 1, (int)(p * trips.Length))];
        Console.WriteLine($"{sessions.Count} clients, {MessagesPerSecond} echoes a second each for {seconds} s: {sent} sent, {trips.Length} answered, {sessions.Count(s => s.Failed)} clients failed");
        Console.WriteLine($"round trip ms: p50 {Percentile(0.5):F2}, p90 {Percentile(0.9):F2}, p99 {Percentile(0.99):F2}, p99.9 {Percentile(0.999):F2}, max {(trips.Length > 0 ? trips[^1] : double.NaN):F2}");
        Console.WriteLine($"server resident memory: {idle / 1024.0:F1} MiB idle, {connected / 1024.0:F1} MiB with the clients connected, {loaded / 1024.0:F1} MiB at most under load; {(connected - idle) / (double)sessions.Count:F1} KiB a connected client");
    }

    /// <summary>One loopback client: logs in, then sends echoes with its clock in the body and times their answers.</summary>
    sealed class LoadClient : IDisposable
    {
        static readonly FrameCodec s_codec = new();

        /// <summary>
        /// NoDelay sends each small frame at once; otherwise the round trips could include time
        /// spent waiting to fill a packet.
        /// </summary>
        readonly Socket m_socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        readonly int m_id;
        readonly NetworkStream m_stream;
        ushort m_index;

        public LoadClient(int id, int port)
        {
            m_id = id;
            m_socket.Connect(IPAddress.Loopback, port);
            m_stream = new NetworkStream(m_socket, ownsSocket: true);
        }

        /// <summary>
        /// Only the reading loop adds here and only the sending loop raises Sent, so neither needs
        /// a lock. Both loops may set Failed, but only ever to true.
        /// </summary>
        public List<double> RoundTrips { get; } = [];

        public int Sent { get; private set; }

        public bool Failed { get; private set; }

        public async Task LogInAsync()
        {
            await SendAsync(DemoMessage.Login, System.Text.Encoding.UTF8.GetBytes($"load{m_id}"), CancellationToken.None).ConfigureAwait(false);
            // Frames with other ids are dropped until the login answer arrives. No token ends this
            // loop; the limit is the 60 s wait in ConnectAll.
            while ((await ReadAsync(CancellationToken.None).ConfigureAwait(false)).Id != DemoMessage.Login)
            {
            }
        }

        public async Task RunAsync(CancellationToken stop)
        {
            // Reading starts before the first send so that answers are taken as they arrive. It is
            // awaited at the end, so the client's run is over only when both loops are.
            var reading = ReadEchoesAsync(stop);
            try
            {
                // Each client starts at its own point of the first period, so that the sends spread over time.
                await Task.Delay(m_id * 1000 / MessagesPerSecond % (1000 / MessagesPerSecond), stop).ConfigureAwait(false);
                using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1.0 / MessagesPerSecond));
                // The first echo goes out before any tick. Ticks missed during a slow send merge
                // into one, so a stalled server lowers the number sent instead of causing a burst.
                do
                {
                    var body = new byte[BodyLength];
                    // The timestamp fills the first 8 bytes and the rest stay zero. The server has
                    // to return them unchanged, as ReadEchoesAsync computes the round trip from
                    // them alone.
                    BitConverter.TryWriteBytes(body, Stopwatch.GetTimestamp());
                    await SendAsync(DemoMessage.Echo, body, stop).ConfigureAwait(false);
                    Sent++;
                }
                while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false));
            }
            catch (OperationCanceledException)
            {
                // The run is over.
            }
            catch (IOException)
            {
                Failed = true;
            }
            await reading.ConfigureAwait(false);
        }

        public void Dispose() => m_stream.Dispose();

        async Task ReadEchoesAsync(CancellationToken stop)
        {
            try
            {
                while (true)
                {
                    var (id, body) = await ReadAsync(stop).ConfigureAwait(false);
                    if (id == DemoMessage.Echo)
                        RoundTrips.Add(Stopwatch.GetElapsedTime(BitConverter.ToInt64(body)).TotalMilliseconds);
                }
            }
            catch (OperationCanceledException)
            {
                // The run is over.
            }
            catch (IOException)
            {
                // A connection closed by the server arrives here too, since ReadExactlyAsync
                // throws EndOfStreamException, an IOException, as does a frame that Decode
                // refuses.
                Failed = true;
            }
        }

        async Task SendAsync(ushort id, byte[] body, CancellationToken stop) =>
            await m_stream.WriteAsync(s_codec.Encode(body, id, ++m_index), stop).ConfigureAwait(false);

        async Task<(ushort Id, byte[] Body)> ReadAsync(CancellationToken stop)
        {
            var header = new byte[FrameCodec.HeaderLength];
            await m_stream.ReadExactlyAsync(header, stop).ConfigureAwait(false);
            // Header bytes 1 and 2 hold the count of bytes after the header, low byte first: 0x2C
            // and 0x01 give 44 + 256 = 300. The header is copied in front because Decode takes the
            // whole frame.
            var frame = new byte[FrameCodec.HeaderLength + (header[1] | (header[2] << 8))];
            header.CopyTo(frame, 0);
            await m_stream.ReadExactlyAsync(frame.AsMemory(FrameCodec.HeaderLength), stop).ConfigureAwait(false);
            var body = s_codec.Decode(frame, out var id, out _) ?? throw new IOException($"client {m_id}: a frame the codec refuses");
            return (id, body);
        }
    }
}
