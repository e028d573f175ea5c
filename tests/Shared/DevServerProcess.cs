using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Ky.Tests.Shared;

/// <summary>
/// The development server (ky-devserver) as a process of its own, serving a content build's server tree on free
/// ports of 127.0.0.1 (it takes them itself, so no other process can take them first); stopped for certain on
/// <see cref="Dispose"/>. The test project references tools/Ky.DevServer, which puts ky-devserver.dll beside
/// the tests. In-process, <c>Ky.DevServer.ContentServer.StartAsync</c> with port 0 does the same. Shared by the
/// test projects as a linked file.
/// </summary>
sealed partial class DevServerProcess : IDisposable
{
    static readonly TimeSpan StartTime = TimeSpan.FromSeconds(60);

    readonly Process m_process;
    readonly List<string> m_output = [];
    readonly List<string> m_error = [];
    // True once it listens, false when it ended first.
    readonly TaskCompletionSource<bool> m_listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    DevServerProcess(string serverTree, IEnumerable<string> options)
    {
        ReportsFile = Path.Combine(Directory.CreateTempSubdirectory("ky-devserver-reports-").FullName, "reports.jsonl");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ky-devserver.dll"));
        foreach (var arg in (string[])["--content", serverTree, "--http-port", "0", "--game-port", "0", "--reports", ReportsFile, .. options])
            start.ArgumentList.Add(arg);
        m_process = new Process { StartInfo = start, EnableRaisingEvents = true };
        m_process.OutputDataReceived += (_, line) => Heard(line.Data);
        m_process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is not null)
            {
                lock (m_error)
                    m_error.Add(line.Data);
            }
        };
        m_process.Exited += (_, _) => m_listening.TrySetResult(false);
    }

    /// <summary>"http://127.0.0.1:{port}": the client's operations server and content root.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The port of the demo game server that runs beside it.</summary>
    public int GamePort { get; private set; }

    /// <summary>Where the server records the client's reports, one JSON object a line.</summary>
    public string ReportsFile { get; }

    /// <summary>The lines the server has written so far (one per request and report).</summary>
    public IReadOnlyList<string> Output
    {
        get
        {
            lock (m_output)
                return m_output.ToList();
        }
    }

    IReadOnlyList<string> Error
    {
        get
        {
            lock (m_error)
                return m_error.ToList();
        }
    }

    /// <summary>Starts ky-devserver over <paramref name="serverTree"/> (a content build's server/ folder) with more options, such as <c>--fail</c>, and waits until it listens.</summary>
    /// <exception cref="InvalidOperationException">The server ended or did not listen within a minute; the message has what it said.</exception>
    public static DevServerProcess Start(string serverTree, params string[] options)
    {
        var server = new DevServerProcess(serverTree, options);
        server.m_process.Start();
        server.m_process.StandardInput.Close();
        server.m_process.BeginOutputReadLine();
        server.m_process.BeginErrorReadLine();
        if (server.m_listening.Task.Wait(StartTime) && server.m_listening.Task.Result)
            return server;
        var ended = server.m_process.WaitForExit(TimeSpan.FromSeconds(10));
        var said = string.Join(" ", server.Error.Concat(server.Output));
        server.Dispose();
        throw new InvalidOperationException(ended
            ? $"ky-devserver ended before it listened: {said}"
            : $"ky-devserver did not listen within {StartTime.TotalSeconds} s: {said}");
    }

    /// <summary>Stops the server as a service manager does (SIGTERM) and answers its exit code; it ends on its own then.</summary>
    /// <exception cref="TimeoutException">It did not end within 30 seconds.</exception>
    public int Stop()
    {
        using (var kill = Process.Start("kill", ["-TERM", m_process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit(TimeSpan.FromSeconds(30));
        if (!m_process.WaitForExit(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("ky-devserver did not stop within 30 s of SIGTERM");
        // The parameterless wait returns at once now, once the output read so far has been handed over.
        m_process.WaitForExit();
        return m_process.ExitCode;
    }

    public void Dispose()
    {
        if (!m_process.HasExited)
            m_process.Kill(entireProcessTree: true);
        m_process.WaitForExit(TimeSpan.FromSeconds(30));
        m_process.Dispose();
        try
        {
            Directory.Delete(Path.GetDirectoryName(ReportsFile)!, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    void Heard(string? line)
    {
        if (line is null)
            return;
        lock (m_output)
            m_output.Add(line);
        if (GameListening().Match(line) is { Success: true } game)
            GamePort = int.Parse(game.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        if (ContentListening().Match(line) is { Success: true } content)
        {
            BaseUrl = content.Groups[1].Value;
            m_listening.TrySetResult(true);
        }
    }

    [GeneratedRegex(@"^game server listening on 127\.0\.0\.1:(\d+)$")]
    private static partial Regex GameListening();

    [GeneratedRegex(@"^content server listening on (http://127\.0\.0\.1:\d+),")]
    private static partial Regex ContentListening();
}
