using System.Diagnostics;
using System.Globalization;

namespace Ky.Desktop.Tests.Audio;

/// <summary>
/// A private PulseAudio daemon whose only output is a null sink, which plays in real time into nothing: a sound
/// card for machines that have none. It listens on its own socket, so it meets no other PulseAudio on the machine,
/// and it is ended with the fixture. Debian's pulseaudio package (installed by test.sh) provides it.
/// </summary>
public sealed class PulseAudioServer : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-pulse-").FullName;
    readonly int m_pid;

    const string SinkName = "ky_null";

    public PulseAudioServer()
    {
        var start = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[]
        {
            "--daemonize=yes", "--use-pid-file=yes", "--exit-idle-time=-1", "--disallow-exit", "-n",
            $"--load=module-null-sink sink_name={SinkName}",
            $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1",
            $"--log-target=file:{Path.Combine(m_folder, "log")}",
        })
            start.ArgumentList.Add(argument);
        // The daemon keeps its pid file, state and cookie in the fixture's folder, not in the user's.
        start.Environment["PULSE_RUNTIME_PATH"] = m_folder;
        start.Environment["PULSE_STATE_PATH"] = m_folder;
        start.Environment["HOME"] = m_folder;

        Process daemon;
        try
        {
            daemon = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("The real-playback tests need Debian's pulseaudio package (test.sh installs it).", e);
        }
        using (daemon)
        {
            // With --daemonize the starter returns once the daemon is ready.
            if (!daemon.WaitForExit(TimeSpan.FromSeconds(30)) || daemon.ExitCode != 0)
                throw new InvalidOperationException($"pulseaudio did not start: {daemon.StandardError.ReadToEnd()} {ReadLog()}");
        }
        m_pid = int.Parse(File.ReadAllText(Path.Combine(m_folder, "pid")).Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>The address to hand to clients in PULSE_SERVER.</summary>
    public string Address => "unix:" + Socket;

    /// <summary>The source that hears what the null sink plays.</summary>
    public static string Monitor => SinkName + ".monitor";

    string Socket => Path.Combine(m_folder, "native");

    public void Dispose()
    {
        try
        {
            using var daemon = Process.GetProcessById(m_pid);
            daemon.Kill();
            daemon.WaitForExit(TimeSpan.FromSeconds(10));
        }
        catch (ArgumentException)
        {
            // It has gone already.
        }
        Directory.Delete(m_folder, recursive: true);
    }

    string ReadLog()
    {
        var log = Path.Combine(m_folder, "log");
        return File.Exists(log) ? File.ReadAllText(log) : string.Empty;
    }
}
