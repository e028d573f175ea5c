/*
 * Checks how client errors are reported to a server over HTTP. A local ReportServer records the
 * requests, and the configuration's AuthURL is pointed at it. ErrorReport holds reports until its
 * gate opens, through OnGateInited or a configuration line, then sends them in order, and each
 * text once until Close. Other tests cover the hook on the engine log, the login state form, and
 * sends that time out or are refused, which are logged and not thrown.
 */
using System.Security.Cryptography;
using System.Text;
using System.Web;
using Ky.Boot;
using Ky.Diagnostics;
using Ky.Engine.Core;
using Ky.Util;
using EngineLog = Ky.Engine.Core.Log;

namespace Ky.Client.Tests.Diagnostics;

public sealed class ErrorReportTests : IDisposable
{
    readonly ClientSession m_session = new();
    readonly ReportServer m_server = new();
    readonly List<string> m_errors = [];

    public ErrorReportTests()
    {
        // Replaces the default address before any report is made, so that requests reach the
        // recording server.
        GameConfig.localConfig.AuthURL = m_server.Root;
        EngineLog.MessageReceived += RecordError;
    }

    public void Dispose()
    {
        // The handler goes first, so that errors logged while the server and session shut down are
        // not gathered.
        EngineLog.MessageReceived -= RecordError;
        m_server.Dispose();
        m_session.Dispose();
    }

    void RecordError(string text, string stackTrace, LogType type)
    {
        // Keeps errors alone. The tests take the same lock to read the list, so a message logged
        // on another thread cannot change it meanwhile.
        if (type == LogType.Error)
            lock (m_errors)
                m_errors.Add(text);
    }

    static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The error report that must have been received for <paramref name="encodedMessage"/>, with the rand the server saw.</summary>
    static string ExpectedError(string received, string encodedMessage, int systemType = 2, string path = "")
    {
        // The rand differs from report to report, so it is taken from the request itself. The
        // request holds just path and query, and the made-up host turns it into a full address
        // that Uri can parse.
        var rand = HttpUtility.ParseQueryString(new Uri("http://h" + received).Query)["rand"];
        Assert.Matches("^-?[0-9]+$", rand);
        // The sign is worked out anew from the received rand and the salt, so a wrong sign in the
        // request still fails the comparison. The adcode is the default AdCode of a new session.
        return $"{path}/errorReport2.php?msg={encodedMessage}&systemType={systemType}&sign={Md5(rand + BuildSettings.ReportSalt)}&rand={rand}&adcode=editor&packname=com.ky.game";
    }

    [Fact]
    public void AnErrorIsReportedWithItsSignAndItsTextEscaped()
    {
        var report = ErrorReport.Sp();
        report.OnGateInited();

        // Before encoding, "&" is replaced by "[a]" and "=" by "[e]", which then appear as %5ba%5d
        // and %5be%5d. The space becomes "+" and the slash %2f.
        report.RecvError("a&b=c d/é");

        var received = Assert.Single(m_server.Received);
        // Form encoding gives lower-case escapes; the URI parser writes those of UTF-8 sequences in upper case.
        Assert.Equal(ExpectedError(received, "a%5ba%5db%5be%5dc+d%2f%C3%A9"), received);
    }

    [Fact]
    public void TheSaltIsThirteenAsciiCharactersOfTheBuild()
    {
        Assert.Equal(13, BuildSettings.ReportSalt.Length);
        // The range runs over the printable ASCII characters without the space, so the salt takes
        // one byte per character when hashed as UTF-8.
        Assert.All(BuildSettings.ReportSalt, c => Assert.InRange(c, '!', '~'));
    }

    [Fact]
    public void ReportsHeldBehindTheGateGoOutInOrderToTheServerOfThatMoment()
    {
        var report = ErrorReport.Sp();
        // Nothing recorded by the test server would come from here, so a report that fixed its
        // address on arrival would be missing below.
        GameConfig.localConfig.AuthURL = "http://127.0.0.1:1";
        report.RecvError("first");
        report.RecvError("second");
        Assert.Empty(m_server.Received);

        GameConfig.localConfig.AuthURL = m_server.Root + "/ops";
        // Opening the gate sends the held reports before it returns, so "third" can only follow
        // them.
        report.OnGateInited();
        report.RecvError("third");

        var received = m_server.Received;
        Assert.Equal(3, received.Length);
        Assert.Equal(ExpectedError(received[0], "first", path: "/ops"), received[0]);
        Assert.Equal(ExpectedError(received[1], "second", path: "/ops"), received[1]);
        Assert.Equal(ExpectedError(received[2], "third", path: "/ops"), received[2]);
    }

    [Fact]
    public void TheSameTextIsReportedOnceUntilClosed()
    {
        var report = ErrorReport.Sp();
        report.OnGateInited();

        report.RecvError("twice");
        report.RecvError("twice");
        Assert.Single(m_server.Received);

        // Close forgets the texts already sent but leaves the gate open: the next report goes out
        // without another OnGateInited.
        report.Close();
        report.RecvError("twice");
        Assert.Equal(2, m_server.Received.Length);
    }

    [Fact]
    public void OnlyEngineErrorsLoggedAfterInitAreReported()
    {
        var report = ErrorReport.Sp();
        report.OnGateInited();
        // The gate is open, but the engine log is not hooked until Init, so this error is not
        // sent.
        EngineLog.Error("before the hook");

        report.Init();
        EngineLog.Error("an error");
        EngineLog.Warning("a warning");
        EngineLog.Exception(new InvalidOperationException("an exception"));
        EngineLog.Info("a line");

        var received = Assert.Single(m_server.Received);
        Assert.Equal(ExpectedError(received, "an+error"), received);
    }

    [Fact]
    public void ALoginStateReportCarriesItsOwnParameters()
    {
        var report = ErrorReport.Sp();
        report.OnGateInited();
        GameConfig.localConfig.Spid = "sp";
        GameConfig.localConfig.ChannelID = "ch";

        // A leading "^" chooses the login state address, and the rest is appended as ready-made
        // parameters: "&" and "=" stay, and just the space is escaped. This form has no rand, so
        // its sign is the hash of the salt alone, and its adcode carries ChannelID, not AdCode.
        report.RecvError("^step=3&role=a b");

        Assert.Equal([$"/loginstate.php?spid=sp&account=&adcode=ch&os=2&ip=&sign={Md5(BuildSettings.ReportSalt)}&step=3&role=a%20b"], m_server.Received);
    }

    [Fact]
    public void APCBuildReportsSystemTypeThree()
    {
        GameConfig.localConfig.isPC = true;
        var report = ErrorReport.Sp();
        report.OnGateInited();

        report.RecvError("pc");

        var received = Assert.Single(m_server.Received);
        Assert.Equal(ExpectedError(received, "pc", systemType: 3), received);
    }

    /// <summary>
    /// A line counts once it splits at "=" into exactly two pieces: "a=b=c" gives three and leaves
    /// the gate shut. The key need not be known, since unknownKey=1 sets nothing and still opens
    /// it.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("# comment\n\nno equals sign\na=b=c", false)]
    [InlineData("# comment\nunknownKey=1", true)]
    public void TheGateOpensWithTheFirstTwoPieceLineOfTheConfiguration(string configuration, bool opens)
    {
        var report = ErrorReport.Sp();
        report.RecvError("held");

        foreach (var line in GameBootstrap.GetTextLines(configuration))
            GameBootstrap.InitGameConfigSetting(line);

        Assert.Equal(opens ? 1 : 0, m_server.Received.Length);
    }

    [Fact]
    public void AServerThatNeverAnswersIsGivenUpAndTheCallerGoesOn()
    {
        using var silent = new SilentServer();
        // Cuts the wait to a tenth of a second, and must be set before the send it bounds.
        ErrorReport.SendTimeout = TimeSpan.FromMilliseconds(100);
        var report = ErrorReport.Sp();
        report.OnGateInited();
        GameConfig.localConfig.AuthURL = silent.Root;

        report.RecvError("lost");

        // The send has ended by the time RecvError returns, so the connection and the logged error
        // can be checked at once.
        Assert.Equal(1, silent.Connections);
        lock (m_errors)
            Assert.Contains("The error report server did not answer within 100 ms.", m_errors);
        GameConfig.localConfig.AuthURL = m_server.Root;
        report.RecvError("found");
        // A text counts as reported even if its send failed, so this one is dropped and the server
        // sees just "found".
        report.RecvError("lost");
        var received = Assert.Single(m_server.Received);
        Assert.Equal(ExpectedError(received, "found"), received);
    }

    [Fact]
    public void AnAddressThatIsNotAUrlIsLoggedNotThrown()
    {
        var report = ErrorReport.Sp();
        GameConfig.localConfig.AuthURL = "not a url";
        // Behind the closed gate the address is not used yet, so the failure comes when the gate
        // opens.
        report.RecvError("held");

        report.OnGateInited();

        // Just a fragment is looked for, because the full message is the runtime's own.
        lock (m_errors)
            Assert.Contains(m_errors, e => e.Contains("URI", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(500, "Response status code does not indicate success: 500 (Internal Server Error).")]
    [InlineData(404, "Response status code does not indicate success: 404 (Not Found).")]
    public void AServerErrorIsAFailedSendLoggedWithItsBareMessage(int status, string logged)
    {
        // The server still records the request before answering with this status, so the report
        // arrives and yet counts as failed.
        m_server.Status = status;
        var report = ErrorReport.Sp();
        report.OnGateInited();

        report.RecvError("refused");

        Assert.Single(m_server.Received);
        lock (m_errors)
            Assert.Contains(logged, m_errors);
        // A refused report is dropped, not retried.
        m_server.Status = 200;
        report.RecvError("refused");
        Assert.Single(m_server.Received);
    }
}
