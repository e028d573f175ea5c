/*
 * Runs the formatting helpers under a German culture and compares their output with
 * culture-neutral text. The constructor switches the culture and subscribes to the engine's log,
 * Record collects what the helpers write, and Dispose undoes both steps.
 */
using System.Globalization;
using Ky.Diagnostics;
using Ky.Engine.Core;
using Ky.Util;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Client.Tests.Diagnostics;

/// <summary>Log lines and dates read the same on every player's machine, whatever its language settings.</summary>
public sealed class LogFormatCultureTests : IDisposable
{
    readonly int m_thread = Environment.CurrentManagedThreadId;
    readonly CultureInfo m_culture = CultureInfo.CurrentCulture;
    readonly List<string> m_lines = [];

    public LogFormatCultureTests()
    {
        EngineLog.MessageReceived += Record;
        // German writes 1.5 as "1,5" and dates day first.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_culture;
        EngineLog.MessageReceived -= Record;
    }

    void Record(string text, string stackTrace, LogType type)
    {
        // The log event is static, so lines from other threads arrive here too. They would upset
        // the count of one, and the plain list is not made for concurrent adds.
        if (Environment.CurrentManagedThreadId == m_thread)
            m_lines.Add(text);
    }

    public static TheoryData<string, Action<string, object?[]>> Formatters => new()
    {
        { "Helper.LogFormat", Helper.LogFormat },
        { "Helper.LogWarningFormat", Helper.LogWarningFormat },
        { "Helper.LogErrorFormat", Helper.LogErrorFormat },
        { "Log.Write", (format, args) => Ky.Diagnostics.Log.Write(Ky.Diagnostics.LogLevel.INFO, format, args) },
    };

    [Theory]
    [MemberData(nameof(Formatters))]
    public void NumbersAreFormattedWithAPointAndNoGrouping(string name, Action<string, object?[]> format)
    {
        // Formatted with the German culture this would read "1,5 12.345,6 -7", so a helper that
        // uses the current culture fails.
        format("{0} {1:N1} {2}", [1.5, 12345.6, -7]);

        // The name is the failure message and tells which formatter went wrong.
        Assert.True(m_lines.Count == 1, name);
        Assert.Equal("1.5 12,345.6 -7", m_lines[0]);
    }

    [Fact]
    public void AUnixTimeReadsTheSameInEveryCulture()
    {
        var german = GameUtil.ConvertIntDateTime(1_700_000_000);
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var invariant = GameUtil.ConvertIntDateTime(1_700_000_000);

        Assert.Equal(invariant, german);
        // Only the year is fixed, so the pattern holds in any time zone. A "/" taken from the
        // German culture would come out as a point and not match.
        Assert.Matches(@"^\d\d/\d\d/2023 \d\d:\d\d:\d\d$", german);
    }
}
