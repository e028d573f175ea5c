/*
 * Starts parec when constructed and gathers its raw output in memory on a background copy until
 * Stop kills the process and decodes the bytes. The copy task writes the buffer, so the buffer is
 * read only once that task has finished. A caller makes the recorder before the sound it wants to
 * measure, calls Stop once, then disposes it.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Ky.Desktop.Tests.Audio;

/// <summary>
/// Records what a <see cref="PulseAudioServer"/>'s null sink plays, through its monitor, as mono 16-bit samples at
/// <see cref="Rate"/> per second, with parec (Debian's pulseaudio-utils, installed by test.sh).
/// </summary>
sealed class NullSinkRecorder : IDisposable
{
    public const int Rate = 22050;

    readonly Process m_parec;
    readonly MemoryStream m_raw = new();
    readonly Task m_reading;

    public NullSinkRecorder(PulseAudioServer server)
    {
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[]
        {
            "--server=" + server.Address, "--device=" + PulseAudioServer.Monitor, "--format=s16le",
            "--rate=" + Rate.ToString(System.Globalization.CultureInfo.InvariantCulture), "--channels=1", "--latency-msec=20",
        })
            start.ArgumentList.Add(argument);
        try
        {
            m_parec = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Recording the null sink needs parec, of Debian's pulseaudio-utils package (test.sh installs it).", e);
        }
        m_reading = m_parec.StandardOutput.BaseStream.CopyToAsync(m_raw);
    }

    /// <summary>Ends the recording and answers its samples, from -1 to 1.</summary>
    public float[] Stop()
    {
        if (!m_parec.HasExited)
            m_parec.Kill();
        m_parec.WaitForExit(TimeSpan.FromSeconds(10));
        // Killing parec closes its end of the pipe, which lets the copy finish; reading the buffer
        // before then could lose the tail.
        if (!m_reading.Wait(TimeSpan.FromSeconds(10)))
            throw new TimeoutException("parec's output did not close within 10 s of its end.");
        var bytes = m_raw.ToArray();
        // Two bytes make a sample, and the division drops an odd last byte: 4411 bytes give 2205
        // samples. Dividing by 32768 maps -32768 to exactly -1.
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32768f;
        return samples;
    }

    public void Dispose()
    {
        // Ends parec when a test fails before it reaches Stop.
        if (!m_parec.HasExited)
            m_parec.Kill();
        m_parec.Dispose();
        m_raw.Dispose();
    }
}
