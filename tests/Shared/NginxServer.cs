using System.Diagnostics;
using System.Net.Sockets;
namespace Ky.Tests.Shared;

/// <summary>
/// nginx from the system's packages serving <see cref="Folder"/> as a static peer on a free port of 127.0.0.1,
/// with a configuration and prefix folder of its own under a temporary folder; one process, stopped and
/// removed on <see cref="Dispose"/>. .ci/run installs nginx. Shared by the tests and the benchmarks as a linked file.
/// </summary>
sealed class NginxServer : IDisposable
{
    readonly string m_root = Directory.CreateTempSubdirectory("ky-nginx-").FullName;
    readonly Process m_process;

    public NginxServer()
    {
        Folder = Directory.CreateDirectory(Path.Combine(m_root, "www")).FullName;
        Port = LoopbackHttpServer.UnusedPort();
        var config = Path.Combine(m_root, "nginx.conf");
        File.WriteAllText(config, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            error_log {{m_root}}/error.log warn;
            pid {{m_root}}/nginx.pid;
            events { worker_connections 64; }
            http {
                access_log off;
                sendfile on;
                client_body_temp_path {{m_root}}/body;
                proxy_temp_path {{m_root}}/proxy;
                fastcgi_temp_path {{m_root}}/fastcgi;
                uwsgi_temp_path {{m_root}}/uwsgi;
                scgi_temp_path {{m_root}}/scgi;
                types { application/octet-stream bin; }
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{Folder}};
                }
            }
            """);
        m_process = Process.Start(new ProcessStartInfo(Executable(), ["-p", m_root, "-c", config])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("nginx did not start");
        WaitUntilListening();
    }

    /// <summary>The folder nginx serves.</summary>
    public string Folder { get; }

    public int Port { get; }

    public string Root => $"http://127.0.0.1:{Port}";

    /// <summary>Writes a file into the served folder and answers its URL.</summary>
    public string Add(string relativePath, byte[] content)
    {
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return $"{Root}/{relativePath}";
    }

    public void Dispose()
    {
        if (!m_process.HasExited)
        {
            m_process.Kill();
            if (!m_process.WaitForExit(TimeSpan.FromSeconds(30)))
                throw new TimeoutException("nginx did not stop");
        }
        m_process.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    static string Executable()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Append("/usr/sbin"))
        {
            var candidate = Path.Combine(folder, "nginx");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new InvalidOperationException("nginx is not installed; .ci/run (./test.sh) installs it (Debian package nginx-light)");
    }

    void WaitUntilListening()
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (m_process.HasExited)
                throw new InvalidOperationException("nginx stopped at once: " + m_process.StandardError.ReadToEnd());
            try
            {
                using var probe = new TcpClient();
                probe.Connect("127.0.0.1", Port);
                return;
            }
            catch (SocketException) when (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                // Not listening yet: nginx is still reading its configuration.
                m_process.WaitForExit(TimeSpan.FromMilliseconds(20));
            }
        }
    }
}
