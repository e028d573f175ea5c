/*
 * Follows log calls from LoggerHelper, and from the engine's own log, to the text in the day's log
 * file. LoggerHelper keeps its writer, level mask, filter, switch and debug counter in static
 * members, so the constructor installs a new writer and Dispose puts the settings back. A test
 * logs its lines and then calls WrittenText, which releases the writer and returns the file with
 * its time stamps masked. Lines logged after that call are dropped, so it has to come last.
 */
using System.Text.RegularExpressions;
using Ky.Diagnostics.FileLog;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Client.Tests.Diagnostics;

public sealed partial class LoggerHelperTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the session and its data folder
    /// exist when the LogWriter is made.
    /// </summary>
    readonly ClientSession m_session = new();

    public LoggerHelperTests()
    {
        LoggerHelper.mLogWriter = new LogWriter();
        // Debug lines print this counter. Starting from zero makes the first one of each test read
        // "Index = 1".
        LoggerHelper.index = 0;
    }

    public void Dispose()
    {
        // The writer is released while the session still exists. WrittenText has often released it
        // already, so a repeated Release must do no harm.
        LoggerHelper.Release();
        LoggerHelper.CurrentLogLevels = 63;
        LoggerHelper.DebugFilterStr = string.Empty;
        LoggerHelper.logEnabled = true;
        m_session.Dispose();
    }

    /// <summary>
    /// Multiline lets ^ match at the start of each line, not just of the file. The lookahead
    /// demands " [" without consuming it, so a stamp followed by " [INFO]: info" becomes "T [INFO]:
    /// info".
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2},\d{3}(?= \[)", RegexOptions.Multiline)]
    private static partial Regex TimeStamp();

    /// <summary>The day's file after every pending line was written, with each time stamp replaced by "T".</summary>
    string WrittenText()
    {
        LoggerHelper.Release();
        var file = Path.Combine(m_session.Data, "log", $"log_{DateTime.Now:yyyyMMdd}.txt");
        Assert.Equal(file, Path.GetFullPath(LoggerHelper.mLogWriter.LogFilePath));
        var text = File.ReadAllText(file);
        // Replace would return the text unchanged if no stamp matched. This check makes a changed
        // stamp format fail here with a clear cause.
        Assert.Matches(TimeStamp(), text);
        return TimeStamp().Replace(text, "T");
    }

    [Fact]
    public void EachLevelWritesItsLineBodyInOrder()
    {
        LoggerHelper.Info("info", false);
        LoggerHelper.Warning("warn", false);
        LoggerHelper.Debug("one", false);
        LoggerHelper.Debug("two", false);
        LoggerHelper.Error("bad", false);
        LoggerHelper.Critical("worse", false);

        // With false as second argument the lines carry no caller tag and no stack. Debug lines
        // still get their running number, and ERROR and CRITICAL lines are followed by an empty
        // line.
        Assert.Equal("T [INFO]: info\nT [WARNING]: warn\nT [DEBUG]: one Index = 1\nT [DEBUG]: two Index = 2\nT [ERROR]: bad\n\nT [CRITICAL]: worse\n\n",
            WrittenText().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void TheCallerTagNamesTheCallingMethod()
    {
        // Leaving out the second argument turns the caller tag on.
        LoggerHelper.Info("tagged");

        Assert.Equal("T [INFO]: LoggerHelperTests.TheCallerTagNamesTheCallingMethod(): tagged\n", WrittenText().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void ACallFromLuaIsTaggedWithItsChunkAndFunctionAndListsTheLuaStack()
    {
        using var lua = new LuaState();
        lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);

        lua.DoString("""
            local function report()
                KyLib.Log.LoggerHelper.Info("from lua")
                KyLib.Log.LoggerHelper.Error("went wrong")
            end
            report()
            """, "game.LogTest");

        var text = WrittenText().ReplaceLineEndings("\n");
        Assert.StartsWith("T [INFO]: game.LogTest.report(): from lua\nT [ERROR]: went wrong\nstack traceback:\n\tgame.LogTest:3: in ", text);
        Assert.DoesNotContain("Ky.Scripting", text);
    }

    public static TheoryData<string, Action<string>> StackListedLevels => new()
    {
        { "DEBUG", m => LoggerHelper.Debug(m) },
        { "ERROR", m => LoggerHelper.Error(m) },
        { "CRITICAL", m => LoggerHelper.Critical(m) },
    };

    [Theory]
    [MemberData(nameof(StackListedLevels))]
    public void TheStackListBeginsAtTheCaller(string level, Action<string> write)
    {
        write("listed");

        var text = WrittenText().ReplaceLineEndings("\n");
        Assert.StartsWith($"T [{level}]: ", text);
        // The first "   at " line is the topmost frame listed. If the logger's own frames were not
        // left out, one of them would stand here in place of the caller.
        var at = text.IndexOf("   at ", StringComparison.Ordinal);
        var firstFrame = text[at..text.IndexOf('\n', at)];
        // The caller is the lambda of the table above.
        Assert.Contains($"{nameof(LoggerHelperTests)}.<>c.<get_{nameof(StackListedLevels)}>", firstFrame);
    }

    [Fact]
    public void AnExceptionIsWrittenWithTheStackOfItsInnermostCause()
    {
        Exception caught;
        try
        {
            try
            {
                // The exception must really be thrown, because one that is only constructed has no
                // stack trace to write.
                throw new InvalidOperationException("inner");
            }
            catch (Exception inner)
            {
                throw new InvalidOperationException("outer", inner);
            }
        }
        catch (Exception e)
        {
            caught = e;
        }

        LoggerHelper.Except(caught, "while loading");

        var text = WrittenText();
        // The caller's message comes first, then the outer exception's message, and the stack
        // follows it without a line break.
        Assert.StartsWith("T [EXCEPT]: while loading\nouter   at ", text);
        Assert.Contains(nameof(AnExceptionIsWrittenWithTheStackOfItsInnermostCause), text);
    }

    [Fact]
    public void OnlyTheErrorBitWritesErrorsAndEngineErrors()
    {
        // The levels are a bit mask. With this single bit set, engine errors still pass as
        // SYS_ERROR, while engine warnings and the other levels are held back.
        LoggerHelper.CurrentLogLevels = (int)LogLevel.ERROR;

        LoggerHelper.Info("no", false);
        LoggerHelper.Debug("no", false);
        LoggerHelper.Except(new InvalidOperationException("no"));
        LoggerHelper.Error("yes", false);
        EngineLog.Warning("engine warning");
        EngineLog.Error("engine error");

        var text = WrittenText();
        Assert.StartsWith("T [ERROR]: yes\n\nT [SYS_ERROR]: engine error\n", text.ReplaceLineEndings("\n"));
        Assert.DoesNotContain("[INFO]", text);
        Assert.DoesNotContain("[DEBUG]", text);
        Assert.DoesNotContain("[EXCEPT]", text);
        Assert.DoesNotContain("[SYS_WARNING]", text);
    }

    [Fact]
    public void EngineWarningsAndExceptionsAreCapturedButNotNormalLines()
    {
        // None of these calls goes through LoggerHelper: it listens to the engine's log and marks
        // what it takes from there with a SYS_ level.
        EngineLog.Info("a normal line");
        EngineLog.Warning("careful");
        EngineLog.Exception(new InvalidOperationException("boom"));

        var text = WrittenText();
        Assert.StartsWith("T [SYS_WARNING]: careful\n\nT [SYS_EXCEPT]: InvalidOperationException: boom\n", text.ReplaceLineEndings("\n"));
        Assert.DoesNotContain("a normal line", text);
    }

    [Fact]
    public void ADebugFilterSilencesDebugLines()
    {
        LoggerHelper.DebugFilterStr = "net";
        LoggerHelper.Debug("hidden", false);
        LoggerHelper.DebugFilterStr = string.Empty;
        LoggerHelper.Debug("shown", false);

        // The index is 1, so a silenced line does not use up a number.
        Assert.Equal("T [DEBUG]: shown Index = 1\n", WrittenText().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void TheMasterSwitchDropsEveryLine()
    {
        // This line is written before the switch goes off, so the file has known content to
        // compare with.
        LoggerHelper.Info("kept", false);
        LoggerHelper.logEnabled = false;
        LoggerHelper.Error("dropped", false);
        EngineLog.Error("dropped too");

        Assert.Equal("T [INFO]: kept\n", WrittenText().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void LinesAppendToTheDaysFileAndAreDroppedAfterRelease()
    {
        LoggerHelper.Info("first writer", false);
        LoggerHelper.Release();
        // No writer is active between Release and the next LogWriter, so this line is lost and not
        // kept for later.
        LoggerHelper.Info("after release", false);
        LoggerHelper.mLogWriter = new LogWriter();
        LoggerHelper.Info("second writer", false);

        Assert.Equal("T [INFO]: first writer\nT [INFO]: second writer\n", WrittenText().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void AFileThatCannotBeOpenedIsLoggedAndLinesAreDropped()
    {
        // Closes the log file first, so that its folder can be deleted.
        LoggerHelper.Release();
        // A file where the log folder should be.
        Directory.Delete(Path.Combine(m_session.Data, "log"), recursive: true);
        File.WriteAllText(Path.Combine(m_session.Data, "log"), string.Empty);
        var errors = new List<string>();
        void Record(string text, string stack, Engine.Core.LogType type) => errors.Add(text);
        // Listening only while the writer is constructed keeps other messages out of the list. The
        // constructor is expected to log the failure and not to throw it.
        EngineLog.MessageReceived += Record;
        try
        {
            LoggerHelper.mLogWriter = new LogWriter();
        }
        finally
        {
            EngineLog.MessageReceived -= Record;
        }

        Assert.Single(errors);
        LoggerHelper.Info("nowhere", false);
        LoggerHelper.Release();
        // The blocking file is still empty, so neither the Info call nor the Release wrote into
        // it.
        Assert.Equal(0, new FileInfo(Path.Combine(m_session.Data, "log")).Length);
    }
}
