using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;

namespace Ky.Engine.Tests.Support;

/// <summary>A headless host over a temporary data folder, and a record of lifecycle calls; one per test.</summary>
public abstract class EngineFixture : IDisposable
{
    readonly List<string> m_logged = new();

    protected EngineFixture()
    {
        DataFolder = Directory.CreateTempSubdirectory("ky-test-").FullName;
        Calls.Clear();
        Host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = DataFolder, ContentPath = DataFolder });
        Log.ConsoleLevel = LogLevel.Off;
        Log.MessageReceived += OnLog;
    }

    protected HeadlessHost Host { get; private set; }

    protected string DataFolder { get; }

    /// <summary>What the probes reported, in order, as "name.Hook".</summary>
    protected static List<string> Calls => Probe.Calls;

    /// <summary>Engine log messages of this test, as "type: text".</summary>
    protected IReadOnlyList<string> Logged => m_logged;

    /// <summary>Ends the host and starts a new one over the same data folder, as a restart of the app would.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = DataFolder, ContentPath = DataFolder });
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Host.Dispose();
        Log.ConsoleLevel = LogLevel.Info;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
        GC.SuppressFinalize(this);
    }

    void OnLog(string text, string stackTrace, LogType type)
    {
        lock (m_logged)
            m_logged.Add($"{type}: {text}");
    }
}
