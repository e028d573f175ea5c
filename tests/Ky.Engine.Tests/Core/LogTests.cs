/*
 * Checks the static Log class through its two outputs, the MessageReceived event and the console
 * writer. Both are process-wide state, so each test swaps in its own handler or StringWriter, logs
 * inside a try block, and undoes the swap in finally before it asserts on what was captured.
 * Without that cleanup, a failed test would leave its listener or writer attached for later ones.
 * The saved writer is put back, while ConsoleLevel is set to Off.
 */
using System.Collections.Concurrent;
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Core;

public sealed class LogTests : EngineFixture
{
    [Fact]
    public void EveryKindArrivesWithItsTypeNumberAndErrorsCarryAStackTrace()
    {
        var received = new List<(string Text, string Stack, int Type)>();
        LogMessageHandler handler = (text, stack, type) => received.Add((text, stack, (int)type));
        Log.MessageReceived += handler;
        try
        {
            Log.Info("hello");
            Log.Warning("careful");
            Log.Error("broken");
            Log.Assert(1 + 1 == 3, "maths");
            Log.Assert(true, "not sent");
            Log.Exception(new FormatException("bad number"));
        }
        finally
        {
            Log.MessageReceived -= handler;
        }

        // Messages must arrive in call order. The assertion that holds sends nothing, so six calls
        // give five entries.
        Assert.Equal([("hello", 3), ("careful", 2), ("broken", 0), ("Assertion failed: maths", 1), ("FormatException: bad number", 4)],
            received.Select(m => (m.Text, m.Type)));
        Assert.Empty(received[0].Stack);
        Assert.Contains(nameof(EveryKindArrivesWithItsTypeNumberAndErrorsCarryAStackTrace), received[2].Stack);
    }

    [Fact]
    public void MessagesFromManyThreadsAllArriveOnTheirOwnThreadAndConsoleLinesStayWhole()
    {
        var received = new ConcurrentBag<(string Text, int Thread)>();
        LogMessageHandler handler = (text, _, _) => received.Add((text, Environment.CurrentManagedThreadId));
        // StringWriter does no locking of its own, so unbroken lines depend on Log writing them
        // one at a time.
        var console = new StringWriter();
        var previous = Log.Console;
        Log.Console = console;
        Log.ConsoleLevel = LogLevel.Info;
        Log.MessageReceived += handler;
        try
        {
            var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
            {
                for (var i = 0; i < 200; i++)
                    Log.Warning($"t{t} m{i} from {Environment.CurrentManagedThreadId}");
            })).ToList();
            threads.ForEach(t => t.Start());
            // The bounded wait turns a deadlock in Log into a failed test. The threads must end
            // before finally detaches the handler, or late messages would be missed.
            Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
        }
        finally
        {
            Log.MessageReceived -= handler;
            Log.Console = previous;
            Log.ConsoleLevel = LogLevel.Off;
        }

        Assert.Equal(1600, received.Count);
        // The text carries the sender's thread id and the handler records its own, so the two
        // differ if delivery moves to another thread.
        Assert.All(received, m => Assert.EndsWith($"from {m.Thread}", m.Text));
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1600, lines.Length);
        // The pattern also fails on a '\r' before the line break, since only '\n' is split off.
        Assert.All(lines, line => Assert.Matches(@"^\[warning\] t\d m\d+ from \d+$", line));
    }

    [Fact]
    public void AFailingListenerDoesNotStopTheOthers()
    {
        var seen = 0;
        // It subscribes first on purpose: a plain multicast call would stop at this exception and
        // never reach the counter.
        LogMessageHandler failing = (_, _, _) => throw new InvalidOperationException("listener down");
        LogMessageHandler counting = (_, _, _) => seen++;
        Log.MessageReceived += failing;
        Log.MessageReceived += counting;
        try
        {
            Log.Info("one");
        }
        finally
        {
            Log.MessageReceived -= failing;
            Log.MessageReceived -= counting;
        }
        Assert.Equal(1, seen);
    }

    [Theory]
    [InlineData(LogLevel.Info, "[info] a (in box)|[warning] b|[error] c")]
    [InlineData(LogLevel.Warning, "[warning] b|[error] c")]
    [InlineData(LogLevel.Error, "[error] c")]
    [InlineData(LogLevel.Off, "")]
    public void TheConsoleShowsWhatIsAtLeastAsSevereAsItsLevel(LogLevel level, string expected)
    {
        var console = new StringWriter();
        var previous = Log.Console;
        Log.Console = console;
        Log.ConsoleLevel = level;
        try
        {
            Log.Info("a", new GameObject("box"));
            Log.Warning("b");
            Log.Error("c");
        }
        finally
        {
            Log.Console = previous;
            Log.ConsoleLevel = LogLevel.Off;
        }
        Assert.Equal(expected, string.Join('|', console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
