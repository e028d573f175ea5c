/*
 * Gathers log messages for tests to inspect, from construction until Dispose. It replaces the
 * shared console writer, so nested captures must be disposed in reverse order to put the right one
 * back.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Platform;

/// <summary>Collects the engine log while alive and keeps it off the console.</summary>
sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the writer from before the
    /// replacement.
    /// </summary>
    readonly TextWriter m_console = Log.Console;
    readonly List<(LogType Type, string Text)> m_messages = new();

    public LogCapture()
    {
        Log.Console = TextWriter.Null;
        Log.MessageReceived += OnMessage;
    }

    public IReadOnlyList<(LogType Type, string Text)> Messages
    {
        get
        {
            // Copies under the lock, so callers can enumerate while other threads go on logging.
            lock (m_messages)
                return m_messages.ToArray();
        }
    }

    public IEnumerable<string> Of(LogType type) => Messages.Where(m => m.Type == type).Select(m => m.Text);

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.Console = m_console;
    }

    void OnMessage(string text, string stackTrace, LogType type)
    {
        lock (m_messages)
            m_messages.Add((type, text));
    }
}
