/*
 * Drives GameStartController frame by frame and judges the update by what it leaves behind: files
 * in the data folder, requests seen by the server, logged lines and the status text. A test first
 * arranges the server's list, signature or faults, then calls Start, which builds a session,
 * points the static settings at the server and creates the screen. It then steps the host until
 * Lua is ready or an expected line is logged. The data folder and the collected log lines outlast
 * a session, so a test can call Start twice to see how a second launch treats the first one's
 * files.
 */
using System.Collections.Concurrent;
using System.Text;
using Ky.Engine.Core;
using Ky.Engine.Net;
using Ky.Engine.Tests.Net;
using Ky.Engine.UI;
using Ky.HotUpdate;
using Ky.LuaBridge;
using Ky.Boot;
using Ky.Tests.Shared;

namespace Ky.Client.Tests.HotUpdate;

/// <summary>The whole hot update in a headless session against a server on 127.0.0.1, from the version check to Lua's "main".</summary>
public sealed class GameStartControllerTests : IClassFixture<UpdateContent>, IDisposable
{
    static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    readonly UpdateContent m_content;
    readonly UpdateServer m_server;
    /// <summary>
    /// Owned by the test and not by a session, so it survives a second Start. Dispose deletes it
    /// after the session and the server have ended.
    /// </summary>
    readonly string m_data = Directory.CreateTempSubdirectory("ky-update-data-").FullName;
    /// <summary>
    /// A concurrent queue, because a line can be logged on a thread other than the test's. It is
    /// not cleared by Start, so searches and counts cover all sessions of the test.
    /// </summary>
    readonly ConcurrentQueue<(LogType Type, string Text)> m_logged = new();
    ClientSession? m_session;

    public GameStartControllerTests(UpdateContent content)
    {
        m_content = content;
        m_server = new UpdateServer(content);
        Log.MessageReceived += Record;
    }

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        m_session?.Dispose();
        m_server.Dispose();
        Directory.Delete(m_data, recursive: true);
    }

    void Record(string text, string stackTrace, LogType type) => m_logged.Enqueue((type, text));

    string DataFile(string name) => Path.Combine(m_data, name);

    // A session on the package, with the data folder kept across sessions (a later start sees what an earlier left).
    GameStartController Start(string? authUrl = null, string? fallbackUrl = null)
    {
        // The old session must end first, as the new one uses the same data folder.
        m_session?.Dispose();
        m_session = new ClientSession(contentFrom: m_content.Package, dataFolder: m_data);
        GameConfig.localConfig.AuthURL = authUrl ?? m_server.Url;
        // Unless a test gives a fallback, it is a port where nobody listens, so a success can only
        // come from the first server.
        GameStartController.FallbackURL = fallbackUrl ?? "http://127.0.0.1:" + LoopbackHttpServer.UnusedPort();
        // Nothing reads the key before frames are stepped, so a test can still replace it after
        // Start returns.
        ContentSignature.PublicKey = m_content.PublicKeyPem;
        var screen = new GameObject("bootstrap");
        var bar = Child(screen.transform, "bottom/bar").gameObject.AddComponent<Image>();
        Child(bar.transform, "Text").gameObject.AddComponent<Text>();
        Child(bar.transform, "Text1").gameObject.AddComponent<Text>();
        var fill = Child(bar.transform, "progress").gameObject.AddComponent<Image>();
        var controller = screen.AddComponent<GameStartController>();
        controller.m_progressImg = fill;
        return controller;
    }

    static Transform Child(Transform parent, string path)
    {
        // Walks the path one name at a time. "bottom/bar" finds or creates "bottom" under the
        // parent and then "bar" under that, and the last one is returned. Parts that exist are
        // reused, so calls can share a branch.
        foreach (var name in path.Split('/'))
        {
            var child = parent.Find(name) ?? new GameObject(name, typeof(RectTransform)).transform;
            child.SetParent(parent, false);
            parent = child;
        }
        return parent;
    }

    /// <summary>
    /// Running can still be null in the first frames, which counts as not ready.
    /// </summary>
    void StepUntilLuaRan() => m_session!.Host.StepUntil(() => KyLuaManager.Running?.isReady == true, s_patience);

    void StepUntilLogged(string text) => m_session!.Host.StepUntil(() => m_logged.Any(l => l.Text.Contains(text, StringComparison.Ordinal)), s_patience);

    /// <summary>
    /// The checksum is the MD5 of the list as it stands when this is read, so it follows a test
    /// that replaces the list. The text has no line break at its end, and the file is compared
    /// exactly.
    /// </summary>
    string ExpectedVersionFile => "apkVersion:1.0.1.0\nassetVersion:1.0.0.1\nassetChecksum:" + MobileUtilMd5(m_server.List);

    static string MobileUtilMd5(string text) => Ky.Util.MobileUtil.GenMD5(Encoding.UTF8.GetBytes(text));

    [Fact]
    public void AnUpdateOfThreeBundlesDownloadsThemWritesTheListsAndRunsMain()
    {
        Start();

        StepUntilLuaRan();

        foreach (var bundle in UpdateContent.Changed)
            Assert.Equal(File.ReadAllBytes(Path.Combine(m_content.Server, "Android", bundle)), File.ReadAllBytes(DataFile(bundle)));
        // This bundle is expected to stay out of the data folder: the update fetches what changed
        // and not the whole list.
        Assert.False(File.Exists(DataFile("d.u3d")));
        Assert.Equal(m_server.List, File.ReadAllText(DataFile("wwwResource.txt")));
        Assert.Equal(ExpectedVersionFile, File.ReadAllText(DataFile("newVersion.txt")));
        Assert.Equal("", File.ReadAllText(FileHashManager.FilePath));
        // The three bundles, and the manifest, which lists their new hashes.
        Assert.Contains(m_logged, l => l.Text == "HotFixUpdate need update File Count:4");
        Assert.True(File.Exists(DataFile("Android")));
        Assert.Empty(Directory.EnumerateFiles(m_data, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void AStartAfterTheUpdateEntersWithoutDownloading()
    {
        Start();
        StepUntilLuaRan();
        // Forgets the first run's requests, so that those checked below belong to the second
        // start.
        m_server.Requests.Clear();

        Start();
        StepUntilLuaRan();

        Assert.Contains(m_logged, l => l.Text == "核对版本33333   False");
        // The version document may still be fetched. What must not be asked for again are bundles
        // and lists.
        Assert.DoesNotContain(m_server.Requests.Keys, p => p.EndsWith(".u3d", StringComparison.Ordinal) || p.EndsWith(".txt", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingFileEntersTheGameWithoutWritingTheListsAndTheNextStartDownloadsAgain()
    {
        m_server.Missing.Add("b.u3d");
        Start();
        StepUntilLuaRan();

        Assert.Contains(m_logged, l => l.Type == LogType.Error && l.Text.StartsWith("---无效链接404文件:", StringComparison.Ordinal));
        // The lists record a finished update. Because they stay unwritten when a file is missing,
        // the next start sees the old version and downloads again, as the second half of the test
        // shows.
        Assert.False(File.Exists(DataFile("wwwResource.txt")));
        Assert.False(File.Exists(DataFile("newVersion.txt")));
        Assert.False(File.Exists(DataFile("b.u3d")));

        m_server.Missing.Clear();
        m_server.Requests.Clear();
        Start();
        StepUntilLuaRan();

        Assert.True(m_server.Requests.ContainsKey("/Android/b.u3d"));
        Assert.Equal(ExpectedVersionFile, File.ReadAllText(DataFile("newVersion.txt")));
    }

    [Fact]
    public void AnUpdateEndedMidFileLeavesNoHalfFileAndTheNextStartRepairsIt()
    {
        // The old bundle is placed in the data folder so that the test can tell an untouched file
        // from a partly overwritten one.
        var before = File.ReadAllBytes(Path.Combine(m_content.Package, "b.u3d"));
        Directory.CreateDirectory(m_data);
        File.WriteAllBytes(DataFile("b.u3d"), before);
        m_server.Stalled = "b.u3d";
        Start();
        // Waits until the server has sent half of the body, so the session ends during the
        // transfer and not before or after it.
        m_session!.Host.StepUntil(() => m_server.HalfSent.IsSet, s_patience);

        // The session ends as a killed process does: mid-body, before any list is written.
        m_session.Dispose();
        // Cleared so that the next Start does not dispose the same session again.
        m_session = null;
        Assert.Equal(before, File.ReadAllBytes(DataFile("b.u3d")));
        Assert.False(File.Exists(DataFile("wwwResource.txt")));
        Assert.False(File.Exists(DataFile("newVersion.txt")));

        // The stall is lifted for new requests first, then the request that is still waiting is
        // let go.
        m_server.Stalled = null;
        m_server.Release.Set();
        Start();
        StepUntilLuaRan();

        Assert.Equal(File.ReadAllBytes(Path.Combine(m_content.Server, "Android", "b.u3d")), File.ReadAllBytes(DataFile("b.u3d")));
        Assert.Equal(ExpectedVersionFile, File.ReadAllText(DataFile("newVersion.txt")));
    }

    [Fact]
    public void AListWhoseChecksumDiffersStopsWithItsStatusText()
    {
        // Only the text sent for the list changes. The checksum still belongs to the original
        // list, so the added line makes the two differ.
        m_server.ListServedInstead = m_server.List + "/d.u3d$1$00\n";
        var controller = Start();

        StepUntilLogged("update version checksum is error !!! ");
        // A few more frames let the status text appear, and would let a download that wrongly went
        // on show itself.
        m_session!.Host.Step(5);

        Assert.Equal(StringTable.STR_82, controller.StatusText);
        Assert.False(File.Exists(DataFile("a.u3d")));
        // Assert.False also fails on null, so a manager must exist here and not be ready.
        Assert.False(KyLuaManager.Running?.isReady);
    }

    [Theory]
    [InlineData("", "the version document is not signed")]
    [InlineData("AAAA\n", "the signature is not Base64 of 64 bytes")]
    [InlineData("BAD", "the signature does not match")]
    public void AnUnsignedOrBadlySignedDocumentIsRefusedAndTheInstalledContentStarts(string signature, string reason)
    {
        // "BAD" is a marker: it is replaced by a well-formed signature from the right key over
        // another text, which passes the format check and fails only in the comparison. "AAAA" is
        // valid Base64 but decodes to 3 bytes instead of 64.
        m_server.SignatureInstead = signature == "BAD" ? m_content.Sign(Encoding.UTF8.GetBytes("another document")) : signature;
        var controller = Start();

        StepUntilLuaRan();

        Assert.Contains(m_logged, l => l.Type == LogType.Error && l.Text.StartsWith("update refused: " + reason, StringComparison.Ordinal));
        Assert.False(File.Exists(DataFile("a.u3d")));
        Assert.False(File.Exists(DataFile("newVersion.txt")));
        Assert.DoesNotContain(m_server.Requests.Keys, p => p.StartsWith("/Android/", StringComparison.Ordinal));
        // The refused document must not change the configured asset address either.
        Assert.NotEqual(m_server.Url, GameConfig.localConfig.assetDomain);
        Assert.NotNull(controller.StatusText);
    }

    [Fact]
    public void AClientWithoutAKeyRefusesEveryUpdate()
    {
        Start();
        // Has to follow Start, which sets the key itself.
        ContentSignature.PublicKey = "";

        StepUntilLuaRan();

        Assert.Contains(m_logged, l => l.Text.StartsWith("update refused: the client was built without a content signing key", StringComparison.Ordinal));
        Assert.False(File.Exists(DataFile("a.u3d")));
    }

    [Fact]
    public void TheFallbackServerAnswersWhenTheFirstDoesNot()
    {
        Start(authUrl: "http://127.0.0.1:" + LoopbackHttpServer.UnusedPort(), fallbackUrl: m_server.Url);

        StepUntilLuaRan();

        Assert.Equal(4, m_logged.Count(l => l.Type == LogType.Error && l.Text.StartsWith("get web site error:", StringComparison.Ordinal)));
        // The success line names the fallback's address, which proves that the answer did not come
        // from the first server.
        Assert.Contains(m_logged, l => l.Text == "get web site sure:" + m_server.Url + "/xml/kvr.xml");
        Assert.True(File.Exists(DataFile("a.u3d")));
    }

    /// <summary>
    /// The two cases fail at different stages. Nobody listens on the unused port, so the connection
    /// fails, while a name under ".invalid" is reserved and never resolves. Each has its own status
    /// text.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:{0}", StringTable.STR_9)]
    [InlineData("http://ky-no-such-host.invalid", StringTable.STR_8)]
    public void BothServersUnreachableShowTheErrorByKind(string server, string status)
    {
        var url = string.Format(System.Globalization.CultureInfo.InvariantCulture, server, LoopbackHttpServer.UnusedPort());
        var controller = Start(authUrl: url, fallbackUrl: url);

        m_session!.Host.StepUntil(() => controller.StatusText == status, s_patience);

        Assert.Equal(2, m_logged.Count(l => l.Text.StartsWith("111get web site error:", StringComparison.Ordinal)));
        Assert.False(KyLuaManager.Running?.isReady);
    }

    /// <summary>
    /// The first name climbs out at once, the second goes down one folder and then up two, and the
    /// third is an absolute address.
    /// </summary>
    [Theory]
    [InlineData("/../escaped.u3d")]
    [InlineData("/a/../../escaped.u3d")]
    [InlineData("http://elsewhere.example/x.u3d")]
    public void AListNameLeadingOutIsRefusedWithTheListError(string name)
    {
        // Changing List itself keeps the checksum and the signature in step with it, so the
        // refusal is caused by the name alone.
        m_server.List = m_server.List + name + "$4$00000000000000000000000000000000\n";
        var controller = Start();

        StepUntilLogged("refused the server list");
        m_session!.Host.Step(5);

        Assert.Equal(StringTable.STR_86, controller.StatusText);
        Assert.False(File.Exists(DataFile("a.u3d")));
        // The folder above the data folder is where the climbing names would have landed.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(m_data)!, "escaped.u3d")));
    }

    [Fact]
    public void OverTwoHundredMebibytesOnAMobileNetworkAsksFirst()
    {
        // The sizes are the list's word: over 200 MiB in all, though the files are small.
        m_server.List = string.Join('\n', m_server.List.Split('\n').Select(line => line.Split('$') is [var name, _, var md5] ? $"{name}$104857600${md5}" : line));

        // Each line of the form name$size$md5 now claims 104857600 bytes, which is 100 MiB. Four
        // files are due, so the question names 400.0M, above the limit of 200.
        Start();
        Network.Override(NetworkReachability.ReachableViaCarrierDataNetwork);
        var cancelled = StepUntilAsked();
        Assert.Equal("For a better gaming experience, you need to update the incremental package for download 400.0M.", cancelled.transform.Find("Text")!.GetComponent<Text>()!.text);
        cancelled.CancelHandler();
        // Gives a download that ignored the answer 60 frames to show up in the server's requests.
        m_session!.Host.Step(60);
        Assert.DoesNotContain(m_server.Requests.Keys, p => p.EndsWith(".u3d", StringComparison.Ordinal));
        Assert.False(KyLuaManager.Running?.isReady);

        Start();
        Network.Override(NetworkReachability.ReachableViaCarrierDataNetwork);
        // Accepting continues the same update. The files are far smaller than the list claims, and
        // the update still completes and writes its list.
        StepUntilAsked().OKHandler();
        StepUntilLuaRan();
        Assert.True(File.Exists(DataFile("a.u3d")));
        Assert.Equal(m_server.List, File.ReadAllText(DataFile("wwwResource.txt")));
    }

    UpdateDialogController StepUntilAsked()
    {
        UpdateDialogController? asked = null;
        // The condition stores what it finds in the captured variable, so the dialog that ended
        // the wait is the one returned.
        m_session!.Host.StepUntil(() => (asked = Asked()) is not null, s_patience);
        m_session.Host.Step(30);
        return asked!;
    }

    /// <summary>
    /// Looks through the root objects of the active scene and their children. The result is null
    /// until a dialog has been created, which is what the wait above relies on.
    /// </summary>
    static UpdateDialogController? Asked() =>
        SceneManager.GetActiveScene().GetRootGameObjects().Select(root => root.GetComponentInChildren<UpdateDialogController>()).FirstOrDefault(found => found is not null);

    /// <summary>
    /// In the first case the size is not a number, and in the second the same name is listed twice.
    /// </summary>
    [Theory]
    [InlineData("/a.u3d$many$00\n")]
    [InlineData("/d.u3d$1$00\n/d.u3d$1$00\n")]
    public void AServerListThatCannotBeReadStopsWithOneErrorLineAndTheListError(string lines)
    {
        m_server.List = lines;
        var controller = Start();

        StepUntilLogged("the server's asset list cannot be read: ");
        m_session!.Host.Step(5);

        Assert.Equal(StringTable.STR_86, controller.StatusText);
        // Allows one error line in all, so the bad list must not also surface as a logged
        // exception.
        Assert.Single(m_logged, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void LuaProgressOfSixtyIsHalfTheBar()
    {
        // With a first server that does not answer, the update cannot move on and overwrite the
        // progress set below.
        var controller = Start(authUrl: "http://127.0.0.1:" + LoopbackHttpServer.UnusedPort());
        m_session!.Host.Step();

        controller.LuaBindProgress(60);

        // Lua's value is rescaled before it is shown: 60 gives 50 % in the text and 0.5 in the
        // bar, compared to three decimals.
        Assert.Equal("Loading resources, Please wait...(Costs no cellular data)50 % ", controller.StatusText);
        Assert.Equal(0.5f, controller.Fill!.Value, 3);
    }
}
