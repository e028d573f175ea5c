using System.Diagnostics;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The X display the client's window opens on: the session's own when DISPLAY is set, else an Xvfb server started
/// for the test run and stopped after it. Xvfb writes its display number once it accepts clients, so reading it
/// is the wait.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process? m_server;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        var start = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            m_server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("No DISPLAY is set and Xvfb is not installed (Debian package xvfb; test.sh installs it).", e);
        }
        m_server.ErrorDataReceived += (_, _) => { };
        m_server.BeginErrorReadLine();
        var number = m_server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
            throw new InvalidOperationException("Xvfb exited before it reported its display.");
        Name = ":" + number.Trim();
    }

    /// <summary>The value of DISPLAY for the client.</summary>
    public string Name { get; }

    public void Dispose()
    {
        if (m_server is null)
            return;
        if (!m_server.HasExited)
        {
            m_server.Kill();
            m_server.WaitForExit();
        }
        m_server.Dispose();
    }
}
