using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Ky.Desktop;
using Ky.DevServer;

namespace Ky.Benchmarks;

/// <summary>
/// The demo's start with no update needed, as a process in a window: from the process start to the line Lua's
/// "main" prints (the version check against the development server's content service on loopback, its signature,
/// the manifest, the Lua bundle), against the client's process start to its first frame of the bare start scene
/// (<c>Ky.App --content ... --frames 1</c>, until the process ended). Both run as a game ships them: published
/// for this machine's runtime with their code compiled ahead (ReadyToRun), so neither waits on the JIT for code
/// that every start runs. Needs a display: run it under xvfb-run -a.
/// </summary>
public class StartUpBenchmarks
{
    const string MainRan = "Hello from Ky!";
    static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    string m_folder = "";
    string m_repository = "";
    ContentServer? m_server;
    Process? m_running;

    string Package => Path.Combine(m_folder, "out", "package");

    string Data => Path.Combine(m_folder, "data");

    [GlobalSetup]
    public void Setup()
    {
        if (!DesktopDisplay.IsAvailable)
            throw new InvalidOperationException("The start-up benchmark needs a display: run it as xvfb-run -a bench/run --filter '*StartUp*'");
        m_repository = Repository();
        m_folder = Directory.CreateTempSubdirectory("ky-bench-startup-").FullName;
        Publish(Path.Combine("src", "Ky.App", "Ky.App.csproj"), Path.Combine(m_folder, "app"));
        Publish(Path.Combine("samples", "Demo", "Launcher", "Ky.Demo.Launcher.csproj"), Path.Combine(m_folder, "demo"));
        var output = Path.Combine(m_folder, "out");
        // A headless run builds the tree the server needs; the first window start names the server in it and updates.
        RunToExit(Demo, "--headless", "--out", output, "--frames", "1");
        m_server = ContentServer.StartAsync(new ContentServerOptions { Root = Path.Combine(output, "server"), Port = 0 }, TextWriter.Null).GetAwaiter().GetResult();
        RunToExit(Demo, "--out", output, "--data", Data, "--content-server", m_server.BaseUrl, "--frames", "1");
        if (!File.Exists(Path.Combine(Data, "newVersion.txt")))
            throw new InvalidOperationException("the demo's first start did not install the update");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(m_folder, recursive: true);
    }

    [IterationCleanup]
    public void EndProcess()
    {
        if (m_running is null)
            return;
        if (!m_running.HasExited)
            m_running.Kill(entireProcessTree: true);
        m_running.WaitForExit(s_limit);
        m_running.Dispose();
        m_running = null;
    }

    [Benchmark(Baseline = true)]
    public void ClientFirstFrame() => RunToExit(App, "--content", Package, "--data", Path.Combine(m_folder, "app-data"), "--frames", "1");

    [Benchmark]
    public void DemoToMain()
    {
        m_running = Start(Demo, "--content", Package, "--data", Data, "--content-server", m_server!.BaseUrl, "--frames", "1");
        // The client's log goes to standard error; read as it comes, so a full pipe never holds the start.
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        m_running.ErrorDataReceived += (_, line) => log.Enqueue(line.Data ?? "");
        m_running.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < s_limit && m_running.StandardOutput.ReadLine() is { } line)
        {
            if (!line.Contains(MainRan, StringComparison.Ordinal))
                continue;
            if (log.Any(entry => entry.Contains("need update", StringComparison.Ordinal)))
                throw new InvalidOperationException("the demo updated, so this start is not one with no update needed");
            return;
        }
        EndProcess();
        throw new InvalidOperationException($"the demo did not run \"main\": {string.Join('\n', log)}");
    }

    string App => Path.Combine(m_folder, "app", "Ky.App.dll");

    string Demo => Path.Combine(m_folder, "demo", "ky-demo.dll");

    void Publish(string project, string folder)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = m_repository };
        foreach (var arg in (string[])["publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
            "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", folder, "-v", "q", "-nologo"])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet publish did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)) || process.ExitCode != 0)
            throw new InvalidOperationException($"dotnet publish {project} failed: {output.Result}{error.Result}");
    }

    static string Repository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ky.sln")))
                return folder.FullName;
        }
        throw new InvalidOperationException("the benchmark does not run inside the repository, so it cannot find the client and the demo");
    }

    // In the repository: the published demo finds its content sources above its working folder, not above its own.
    Process Start(string assembly, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = m_repository };
        start.ArgumentList.Add(assembly);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException($"{assembly} did not start");
    }

    void RunToExit(string assembly, params string[] args)
    {
        using var process = Start(assembly, args);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_limit) || process.ExitCode != 0)
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(assembly)} {string.Join(' ', args)} failed: {output.Result}{error.Result}");
        }
    }
}
