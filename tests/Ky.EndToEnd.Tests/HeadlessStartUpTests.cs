/*
 * Runs the client's start-up frame by frame in the test's process and judges it by the files in a
 * data folder, the messages logged and the requests the content server saw. A test first arranges
 * faults or replaced files, then calls Start, waits with StepUntil and asserts. The served demo is
 * shared by the tests of this class, so Dispose restores it, while the data folder and the
 * recorded messages belong to one test. The log, the signature key, the fallback address and the
 * running Lua manager are static, so only one host may live at a time.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Ky.Demo;
using Ky.DevServer;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.HotUpdate;
using Ky.LuaBridge;
using Ky.Tests.Shared;
using Ky.Util;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The demo's whole start, headless, against the development server's content service: the start scene's UI root
/// gets the first component, as in the launcher's window, and the hot update runs over the demo's real content to
/// Lua's "main", or to the status line that says why it stopped. Each start has a host of its own over the test's
/// data folder, so a later start finds what an earlier one left, as a process started again does.
/// </summary>
public sealed class HeadlessStartUpTests : IClassFixture<ServedDemo>, IDisposable
{
    // The bundles the server's content changed, and the manifest, which lists their new hashes.
    static readonly string[] s_updated = ["lua.u3d", "uibase.u3d", "worldmap/worldmap.u3d", "Android"];
    /// <summary>
    /// Real time that one StepUntil may take before it gives up.
    /// </summary>
    static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);

    readonly ServedDemo m_demo;
    readonly string m_data = Directory.CreateTempSubdirectory("ky-e2e-headless-").FullName;
    /// <summary>
    /// A concurrent queue, so that a message logged on another thread can be recorded while the
    /// test reads.
    /// </summary>
    readonly ConcurrentQueue<(LogType Type, string Text)> m_logged = new();
    HeadlessHost? m_host;
    GameObject? m_startUp;

    public HeadlessStartUpTests(ServedDemo demo)
    {
        m_demo = demo;
        Log.ConsoleLevel = LogLevel.Off;
        // The event is static: without the removal in Dispose, this instance would go on recording
        // the messages of later tests.
        Log.MessageReceived += Record;
    }

    public void Dispose()
    {
        // The client stops before the server's files are put back and its data folder is deleted.
        m_host?.Dispose();
        Log.MessageReceived -= Record;
        Log.ConsoleLevel = LogLevel.Info;
        m_demo.Restore();
        Directory.Delete(m_data, recursive: true);
    }

    void Record(string text, string stackTrace, LogType type) => m_logged.Enqueue((type, text));

    string Data(string name) => Path.Combine(m_data, name);

    /// <summary>
    /// Null before the first Start and whenever no controller is found under the start-up object.
    /// </summary>
    string? Status => m_startUp?.GetComponentInChildren<GameStartController>()?.StatusText;

    /// <summary>
    /// No manager counts as not run. The manager is static, so a second wait in a test means
    /// something only because Start has ended the earlier session.
    /// </summary>
    static bool LuaRan => KyLuaManager.Running?.isReady == true;

    /// <summary>
    /// Read anew at each use, so it follows a list that a test has replaced.
    /// </summary>
    string ServerList => Encoding.UTF8.GetString(m_demo.ServerFile("wwwResource.txt"));

    /// <summary>
    /// The exact text expected after an update: the package's apk version, the server's asset
    /// version and the MD5 of the server's list, with no line break at the end.
    /// </summary>
    string ExpectedVersionFile =>
        $"apkVersion:{GameStartController.ReadApkVersion(Encoding.UTF8.GetString(m_demo.PackageFile("newVersion.txt")))}\n"
        + $"assetVersion:{DemoUpdateServer.ServerVersion}\nassetChecksum:{MobileUtil.GenMD5(m_demo.ServerFile("wwwResource.txt"))}";

    // What a failed wait shows: where the start stood and what it logged as errors.
    string Stood => $"the status line: {Status ?? "(no loading screen)"}; errors: {string.Join(" | ", m_logged.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text))}";

    /// <summary>
    /// Starts the demo as its window does, on a fresh host (the last start's session ends first), its second server
    /// <paramref name="fallbackUrl"/> or an unused port; the server's lines and the log heard so far are forgotten.
    /// </summary>
    void Start(string? fallbackUrl = null)
    {
        // Disposed before the logs are cleared, so that what the old session writes as it ends is
        // not counted for the new start.
        m_host?.Dispose();
        m_demo.Log.Clear();
        m_logged.Clear();
        m_host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_data, ContentPath = m_demo.Package, SystemLanguage = SystemLanguage.English });
        // The session's start puts these back to the build's own; the test's come after it.
        ContentSignature.PublicKey = m_demo.PublicKeyPem;
        // By default nothing listens at the second server's address, so an update that installs
        // came from the first.
        GameStartController.FallbackURL = fallbackUrl ?? "http://127.0.0.1:" + LoopbackHttpServer.UnusedPort();
        DemoContent.OpenLogo();
        SceneManager.LoadScene(DemoContent.StartScene);
        // A frame passes between loading the scene and AddStartUp, which needs the start scene's
        // UI root.
        m_host.Step();
        m_startUp = DemoWindow.AddStartUp();
    }

    // Each frame lasts the real time since the last one: the client's time-outs count frame time, which must not run
    // ahead of the server it waits on.
    bool StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition() && clock.Elapsed < s_patience)
        {
            var now = clock.Elapsed;
            m_host!.Step((float)(now - last).TotalSeconds);
            last = now;
        }
        // Asked once more, so a condition met in the last step counts even when the time is up. A
        // time-out returns false, and the caller's assertion adds Stood, which is evaluated after
        // the wait.
        return condition();
    }

    /// <summary>
    /// A complete update means that the changed bundles equal the server's byte for byte, the list
    /// and version file match, and no partial download is left behind.
    /// </summary>
    void AssertUpdateInstalled()
    {
        foreach (var bundle in s_updated)
            Assert.True(m_demo.ServerFile(bundle).AsSpan().SequenceEqual(File.ReadAllBytes(Data(bundle))), $"{bundle} in the data folder is not the server's");
        Assert.Equal(ServerList, File.ReadAllText(Data("wwwResource.txt")));
        Assert.Equal(ExpectedVersionFile, File.ReadAllText(Data("newVersion.txt")));
        Assert.Empty(Directory.EnumerateFiles(m_data, "*.download", SearchOption.AllDirectories));
        Assert.Empty(Directory.EnumerateFiles(m_data, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Looks at the data folder only: no changed bundle, no list and no version file may be there.
    /// </summary>
    void AssertNothingDownloaded()
    {
        Assert.All(s_updated, bundle => Assert.False(File.Exists(Data(bundle)), $"{bundle} was downloaded"));
        Assert.False(File.Exists(Data("wwwResource.txt")), "the list was written");
        Assert.False(File.Exists(Data("newVersion.txt")), "the version file was written");
    }

    [Fact]
    public void The_first_start_installs_the_update_and_the_next_enters_without_downloading()
    {
        Start();

        Assert.True(StepUntil(() => LuaRan), $"Lua's main did not run; {Stood}");
        AssertUpdateInstalled();
        Assert.StartsWith(m_data, FileHashManager.FilePath, StringComparison.Ordinal);
        Assert.Equal("", File.ReadAllText(FileHashManager.FilePath));
        // Four is the number of names in s_updated: three bundles and the manifest.
        Assert.Contains(m_logged, l => l.Text == "HotFixUpdate need update File Count:4");
        // Both sides are sorted, so the order of the downloads is free, but a missing, extra or
        // repeated request fails: one for the list and one for each of the four files.
        Assert.Equal(s_updated.Select(name => $"GET /Android/{name} 200").Prepend("GET /Android/wwwResource.txt 200").Order(StringComparer.Ordinal),
            m_demo.Log.Requests("/Android/").Order(StringComparer.Ordinal));

        // Keeps the data folder but clears both logs, so the checks below see the second start
        // alone.
        Start();

        Assert.True(StepUntil(() => LuaRan), $"Lua's main did not run the second time; {Stood}");
        Assert.Contains(m_logged, l => l.Text == "核对版本33333   False");
        Assert.Contains("GET /xml/kvr.xml 200", m_demo.Log.Requests("/xml/"));
        // The version document was asked for again, yet nothing in the platform folder was.
        Assert.Empty(m_demo.Log.Requests("/Android/"));
        AssertUpdateInstalled();
    }

    [Fact]
    public void A_bundle_missing_on_the_server_enters_the_game_without_the_lists_and_the_next_start_fetches_it()
    {
        const string missing = "worldmap/worldmap.u3d";
        // Set before Start, which clears the server's log but leaves its faults in place.
        m_demo.Server.SetFaults([new ContentFault("/Android/" + missing, ContentFaultKind.Status, 404)]);
        Start();

        Assert.True(StepUntil(() => LuaRan), $"Lua's main did not run; {Stood}");
        Assert.Contains(m_logged, l => l.Type == LogType.Error && l.Text == "---无效链接404文件:" + m_demo.Server.BaseUrl + "/Android/" + missing);
        Assert.Contains($"GET /Android/{missing} 404", m_demo.Log.Requests("/Android/"));
        Assert.False(File.Exists(Data(missing)), "the missing bundle is in place");
        // Without the list and the version file, the next start still finds the update outstanding
        // and comes back for the bundle.
        Assert.False(File.Exists(Data("wwwResource.txt")), "the list was written without every file");
        Assert.False(File.Exists(Data("newVersion.txt")), "the version file was written without every file");

        m_demo.Server.SetFaults([]);
        Start();

        Assert.True(StepUntil(() => LuaRan), $"Lua's main did not run the second time; {Stood}");
        // Checks the missing bundle's request only; whether the other files are fetched again is
        // left open.
        Assert.Contains($"GET /Android/{missing} 200", m_demo.Log.Requests("/Android/"));
        AssertUpdateInstalled();
    }

    [Fact]
    public void A_connection_cut_mid_bundle_once_is_fetched_again_whole_and_the_update_completes()
    {
        const string cut = "lua.u3d";
        var half = m_demo.ServerFile(cut).Length / 2;
        // Sends half of the bundle and then cuts the connection, for one request only, so the
        // second attempt gets the whole file.
        m_demo.Server.SetFaults([new ContentFault("/Android/" + cut, ContentFaultKind.Cut, half, Times: 1)]);
        Start();

        Assert.True(StepUntil(() => LuaRan), $"Lua's main did not run; {Stood}");
        // Start cleared the log after the fault was set, so this line was written during the start
        // and shows that the cut took place.
        Assert.Single(m_demo.Log.Lines, line => line.StartsWith($"http: test fault /Android/{cut}=cut:{half}x1 ", StringComparison.Ordinal));
        Assert.Equal(2, m_demo.Log.Requests("/Android/" + cut).Count);
        Assert.Contains(m_logged, l => l.Type == LogType.Error && l.Text.StartsWith($"Http download:{m_demo.Server.BaseUrl}/Android/{cut}, try count:1: ", StringComparison.Ordinal));
        AssertUpdateInstalled();
    }

    [Fact]
    public void A_list_changed_after_the_build_stops_at_its_checksum()
    {
        var list = Path.Combine(m_demo.Tree, "Android", "wwwResource.txt");
        // Adds an entry to the list but leaves the signed version document alone, so the list's
        // MD5 no longer matches the checksum given there.
        m_demo.Replace(list, Encoding.UTF8.GetBytes(ServerList + "/added.u3d$4$00000000000000000000000000000000\n"));
        Start();

        Assert.True(StepUntil(() => Status == StringTable.STR_82), $"the checksum's status text did not show; {Stood}");
        // Runs on after the text has appeared, so the checks below show that the start stays
        // stopped.
        m_host!.Step(60);

        Assert.Equal(StringTable.STR_82, Status);
        Assert.Contains(m_logged, l => l.Text.StartsWith("update version checksum is error !!! ", StringComparison.Ordinal));
        // The list is the only request: the mismatch is found before any bundle is fetched.
        Assert.Equal(["GET /Android/wwwResource.txt 200"], m_demo.Log.Requests("/Android/"));
        AssertNothingDownloaded();
        Assert.False(LuaRan, "Lua's main ran");
    }

    [Theory]
    [InlineData("removed", "the version document is not signed")]
    [InlineData("of other bytes", "the signature does not match the version document")]
    public void A_document_without_its_signature_is_refused_and_the_installed_content_starts(string signature, string reason)
    {
        var file = Path.Combine(m_demo.Tree, "xml", "kvr.xml" + ContentSignature.Suffix);
        // Null deletes the signature file, which the server then answers with 404. The other case
        // is a real signature by the same key, but over different bytes, so it arrives with 200
        // and fails only when checked against the document.
        m_demo.Replace(file, signature == "removed" ? null : m_demo.Sign(Encoding.UTF8.GetBytes("<root>another document</root>")));
        Start();

        Assert.True(StepUntil(() => LuaRan), $"the installed content did not start; {Stood}");
        Assert.Contains(m_logged, l => l.Type == LogType.Error && l.Text.StartsWith("update refused: " + reason + ": ", StringComparison.Ordinal));
        Assert.Contains($"GET /xml/kvr.xml.sig {(signature == "removed" ? 404 : 200)}", m_demo.Log.Requests("/xml/"));
        // A refused document leads to no request for the list or a bundle; Lua starts from the
        // content already installed.
        Assert.Empty(m_demo.Log.Requests("/Android/"));
        AssertNothingDownloaded();
    }

    [Fact]
    public void A_signature_whose_connection_is_cut_once_is_fetched_again_and_the_update_installs()
    {
        // Only the first request is cut, after 20 bytes, so two requests are expected below and no
        // refusal.
        m_demo.Server.SetFaults([new ContentFault("/xml/kvr.xml" + ContentSignature.Suffix, ContentFaultKind.Cut, 20, Times: 1)]);
        Start();

        Assert.True(StepUntil(() => LuaRan), $"Lua's main did not run; {Stood}");
        Assert.Equal(2, m_demo.Log.Requests("/xml/kvr.xml" + ContentSignature.Suffix).Count);
        Assert.DoesNotContain(m_logged, l => l.Text.StartsWith("update refused: ", StringComparison.Ordinal));
        AssertUpdateInstalled();
    }

    [Fact]
    public void A_signature_that_never_comes_whole_is_refused_as_unfetched_not_as_unsigned()
    {
        // Without Times the fault holds for each request, and the client gives up after the four
        // counted below.
        m_demo.Server.SetFaults([new ContentFault("/xml/kvr.xml" + ContentSignature.Suffix, ContentFaultKind.Cut, 20)]);
        Start();

        Assert.True(StepUntil(() => LuaRan), $"the installed content did not start; {Stood}");
        Assert.Equal(4, m_demo.Log.Requests("/xml/kvr.xml" + ContentSignature.Suffix).Count);
        // The reason must differ from "not signed": a signature that exists but cannot be fetched
        // is a connection failure.
        Assert.Contains(m_logged, l => l.Type == LogType.Error && l.Text.StartsWith("update refused: the signature could not be fetched: ", StringComparison.Ordinal));
        Assert.Empty(m_demo.Log.Requests("/Android/"));
        AssertNothingDownloaded();
    }

    [Theory]
    [InlineData("refused", StringTable.STR_9)]
    [InlineData("unresolvable", StringTable.STR_8)]
    [InlineData("502", StringTable.STR_10)]
    public void Both_servers_failing_show_the_error_by_its_kind(string failure, string status)
    {
        // The reserved name .invalid never resolves. The last arm, for "502", is the test's own
        // server, which answers with the fault set below.
        var server = failure switch
        {
            "refused" => "http://127.0.0.1:" + LoopbackHttpServer.UnusedPort(),
            "unresolvable" => "http://ky-no-such-host.invalid",
            _ => m_demo.Server.BaseUrl,
        };
        // The line break in front keeps the setting on a line of its own even if the file does not
        // end with one. Replace keeps the old bytes for Restore.
        m_demo.Replace(m_demo.DeveloperConfig, [.. File.ReadAllBytes(m_demo.DeveloperConfig), .. Encoding.UTF8.GetBytes($"\ngateway_url={server}\n")]);
        // Set in all three cases, but it matters only for "502": the other two addresses never
        // reach this server.
        m_demo.Server.SetFaults([new ContentFault("/xml/*", ContentFaultKind.Status, 502)]);
        Start(fallbackUrl: server);

        Assert.True(StepUntil(() => Status == status), $"the error's status text did not show; {Stood}");
        m_host!.Step(60);

        Assert.Equal(status, Status);
        // Both servers have the same address here, so each logs one error with the same beginning.
        Assert.Equal(2, m_logged.Count(l => l.Type == LogType.Error && l.Text.StartsWith("111get web site error:" + server + "/xml/kvr.xml", StringComparison.Ordinal)));
        // Two servers at four attempts each make 8 answers of 502.
        Assert.Equal(failure == "502" ? 8 : 0, m_demo.Log.Requests("/xml/kvr.xml").Count(line => line.EndsWith(" 502", StringComparison.Ordinal)));
        Assert.Empty(m_demo.Log.Requests("/Android/"));
        AssertNothingDownloaded();
        Assert.False(LuaRan, "Lua's main ran");
    }
}
