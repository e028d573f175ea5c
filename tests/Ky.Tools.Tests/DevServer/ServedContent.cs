/*
 * Holds the set-up for tests that need a running content server: InitializeAsync generates a key,
 * builds and signs the demo tree, and only then starts the server over it, so Server and Url are
 * usable only after it has run.
 */
using Ky.ContentBuilder;
using Ky.DevServer;
using Ky.Tools.Tests.ContentBuilder;

namespace Ky.Tools.Tests.DevServer;

/// <summary>A small signed content build, served by an in-process content server on a free port.</summary>
public sealed class ServedContent : IAsyncLifetime
{
    readonly SourceTree m_tree = SourceTree.Demo();

    public ContentServer Server { get; private set; } = null!;

    public string ServerTree => Path.Combine(m_tree.Output, "server");

    public string ReportsFile => Path.Combine(m_tree.Root, "reports", "reports.jsonl");

    public StringWriter Log { get; } = new();

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public const string Salt = "0123456789abc";

    public async Task InitializeAsync()
    {
        var (key, _) = ContentSigningKey.Generate(Path.Combine(m_tree.Root, "keys"));
        new Ky.ContentBuilder.ContentBuilder(new BuildOptions
        {
            Source = m_tree.Source, Output = m_tree.Output, ServerVersion = "1.0.0.1", ChangedBundles = ["ui/icons.u3d"], SignKey = key,
        }).Build();
        // A file a person left in the tree; dot files are never served.
        System.IO.File.WriteAllText(Path.Combine(ServerTree, "Android", ".draft.u3d"), "draft");
        Server = await ContentServer.StartAsync(new ContentServerOptions { Root = ServerTree, Port = 0, ReportsFile = ReportsFile, ReportSalt = Salt }, Log);
    }

    /// <summary>
    /// The leading slash is trimmed because Path.Combine drops the earlier path when the later one
    /// is rooted; "/xml/demo.xml" then resolves below ServerTree. System.IO is spelled out because
    /// this method hides the File class.
    /// </summary>
    public byte[] File(string path) => System.IO.File.ReadAllBytes(Path.Combine(ServerTree, path.TrimStart('/')));

    public string Url(string path) => Server.BaseUrl + path;

    public async Task DisposeAsync()
    {
        // The server goes first because it serves files from the tree that is disposed of last.
        await Server.DisposeAsync();
        Http.Dispose();
        m_tree.Dispose();
    }
}
