/*
 * Starts the client from its boot component, or calls its unpack step directly, and checks what is
 * left on disk, in the stored settings and in the log. The constructor gives each test its own
 * session and update server, while the built content is shared through the class fixture. A test
 * puts its configuration or encrypted archive in place before it triggers the start, then steps
 * the host and asserts. Messages logged on the way are collected in a queue that the assertions
 * search.
 */
using System.Collections.Concurrent;
using Ky.Boot;
using Ky.Engine.Core;
using Ky.Engine.Tests.Net;
using Ky.HotUpdate;
using Ky.LuaBridge;
using Ky.Resources;
using Ky.Tests.Shared;

namespace Ky.Client.Tests.HotUpdate;

/// <summary>The start from the first component: the developer configuration names the server, the bootstrap template's controller updates and Lua's "main" runs.</summary>
public sealed class StartUpTests : IClassFixture<UpdateContent>, IDisposable
{
    readonly UpdateContent m_content;
    readonly UpdateServer m_server;
    readonly ClientSession m_session;
    /// <summary>
    /// A concurrent queue, so a message logged from another thread can be added while the test
    /// runs.
    /// </summary>
    readonly ConcurrentQueue<string> m_logged = new();

    public StartUpTests(UpdateContent content)
    {
        m_content = content;
        m_server = new UpdateServer(content);
        m_session = new ClientSession(contentFrom: content.Package);
        Log.MessageReceived += Record;
    }

    public void Dispose()
    {
        // The event belongs to the Log type and outlives the test, so the handler comes off first;
        // left on, it would keep this instance alive and record messages of later tests.
        Log.MessageReceived -= Record;
        m_session.Dispose();
        m_server.Dispose();
    }

    void Record(string text, string stackTrace, LogType type) => m_logged.Enqueue(text);

    [Fact]
    public void TheFirstComponentRunsTheWholeStartToMain()
    {
        // Written at run time because the port in the server's address is known only once the
        // server exists.
        File.WriteAllText(Path.Combine(m_session.Content, "developer_config.properties"), $"resid=kvr\ngateway_url={m_server.Url}\ngameLogoID=0\n");
        ContentSignature.PublicKey = m_content.PublicKeyPem;
        // Points the fallback at a port without a listener, so a start that ignored gateway_url
        // could not reach the server this way.
        GameStartController.FallbackURL = "http://127.0.0.1:" + LoopbackHttpServer.UnusedPort();
        var manifest = AssetBundleManager.Initialize(PackageContent.ManifestName);
        m_session.Host.StepUntil(manifest.IsDone, TimeSpan.FromSeconds(30));

        var first = new GameObject("GameBootstrap", typeof(RectTransform)).AddComponent<GameBootstrap>();
        m_session.Host.StepUntil(() => KyLuaManager.Running?.isReady == true, TimeSpan.FromSeconds(30));

        var screen = first.transform.Find("bootstrap")!;
        Assert.True(screen.gameObject.activeSelf);
        Assert.NotNull(screen.GetComponent<GameStartController>());
        Assert.Equal(m_server.Url, Ky.Boot.GameConfig.localConfig.AuthURL);
        // "a.u3d" is one of the bundles that differ on the server, so its copy in the data folder
        // is evidence that the update ran.
        Assert.True(File.Exists(Path.Combine(m_session.Data, "a.u3d")));
        Assert.Contains(m_logged, l => l == "start  entergame");
    }

    [Fact]
    public void APackedArchiveWithAnEntryLeadingOutStopsTheStartAndWritesNothing()
    {
        var plain = Path.Combine(m_session.Content, "plain.zip");
        // The first entry is ordinary and the second climbs two folders up, so one bad entry has
        // to stop the whole archive.
        Ky.Client.Tests.Util.ArchiveTree.WriteRaw(plain, [("bootstrap/bootstrap.u3d", "bundle"), ("../../escaped.u3d", "evil")]);
        File.WriteAllBytes(Path.Combine(m_session.Content, Ky.Util.CipherSettings.BundleKey + ".zip"),
            Ky.Util.XXTEA.Encrypt(File.ReadAllBytes(plain), Ky.Util.CipherSettings.BundleKey));
        // Only the encrypted archive, named after the key, stays in the content folder.
        File.Delete(plain);

        var first = new GameObject("GameBootstrap", typeof(RectTransform)).AddComponent<GameBootstrap>();
        m_session.Host.Step(30);

        Assert.Contains(m_logged, l => l == "解压资源包失败.");
        Assert.Null(first.transform.Find("bootstrap"));
        Assert.Equal(0, Ky.Engine.Platform.StoredSettings.GetInt(GameBootstrap.UncompressedKey));
        // The entry could land in the data folder or beside it, so both places are checked.
        Assert.False(File.Exists(Path.Combine(m_session.Data, "escaped.u3d")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(m_session.Data)!, "escaped.u3d")));
        Assert.DoesNotContain(m_logged, l => l.StartsWith("get web site", StringComparison.Ordinal));
    }

    [Fact]
    public void ASuccessfulUnpackSetsTheFlagSoTheNextStartSkipsIt()
    {
        // The key ends in the version code, so a package with another code has its own flag and
        // unpacks again.
        Assert.Equal("UncompressedKey" + CurrentBundleVersion.versionCode, GameBootstrap.UncompressedKey);
        Assert.False(GameBootstrap.IsUncompressed);
        var archive = Path.Combine(m_session.Data, "plain.zip");
        // The archive goes into the data folder here, which is created first because writing a
        // file does not create its folder.
        Directory.CreateDirectory(m_session.Data);
        Ky.Client.Tests.Util.ArchiveTree.WriteRaw(archive, [("bootstrap/bootstrap.u3d", "bundle")]);
        File.WriteAllBytes(Path.Combine(m_session.Data, Ky.Util.CipherSettings.BundleKey + ".zip"),
            Ky.Util.XXTEA.Encrypt(File.ReadAllBytes(archive), Ky.Util.CipherSettings.BundleKey));

        Assert.True(GameBootstrap.UnpackBootstrapRes());

        Assert.Equal(1, Ky.Engine.Platform.StoredSettings.GetInt(GameBootstrap.UncompressedKey));
    }
}
