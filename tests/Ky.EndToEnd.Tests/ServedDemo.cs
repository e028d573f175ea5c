using Ky.ContentBuilder;
using Ky.Demo;
using Ky.DevServer;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The demo's content as the launcher serves it: the package at 1.0.0.0, the server tree at 1.0.0.1 with three
/// bundles changed, its version document signed with the demo's development key and naming as its content root the
/// development server's content service, which runs in the test's process on a free loopback port; the package's
/// developer configuration points at that server. A test may replace files of the tree or the package and faults of
/// the server; <see cref="Restore"/> puts them back for the next.
/// </summary>
public sealed class ServedDemo : IAsyncLifetime
{
    readonly string m_root = Directory.CreateTempSubdirectory("ky-e2e-served-").FullName;
    readonly Dictionary<string, byte[]?> m_replaced = new(StringComparer.Ordinal);
    string m_source = "";
    ContentServer? m_server;

    /// <summary>The package content folder.</summary>
    public string Package { get; private set; } = "";

    /// <summary>The server tree the server serves.</summary>
    public string Tree => Path.Combine(m_root, "out", "server");

    /// <summary>The running server.</summary>
    public ContentServer Server => m_server ?? throw new InvalidOperationException("The server has not started.");

    /// <summary>What the server has written, one line per request.</summary>
    public ServerLog Log { get; } = new();

    /// <summary>The demo's development public key, as the client carries it.</summary>
    public string PublicKeyPem { get; private set; } = "";

    /// <summary>The developer configuration of the package.</summary>
    public string DeveloperConfig => Path.Combine(Package, "developer_config.properties");

    public async Task InitializeAsync()
    {
        m_source = DemoContent.FindSource();
        var output = Path.Combine(m_root, "out");
        // The server needs a tree to serve before it knows its port; the second build names it as the content root.
        Package = new Ky.ContentBuilder.ContentBuilder(DemoUpdateServer.Options(m_source, output, "http://127.0.0.1:8080")).Build().PackageFolder;
        m_server = await DemoUpdateServer.StartAsync(m_source, output, Package, Log);
        PublicKeyPem = File.ReadAllText(Path.Combine(m_source, "..", "keys", ContentSigningKey.PublicKeyFileName));
    }

    public async Task DisposeAsync()
    {
        if (m_server is not null)
            await m_server.DisposeAsync();
        Log.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    /// <summary>The server tree's copy of a file of its platform folder ("lua.u3d", "wwwResource.txt").</summary>
    public byte[] ServerFile(string name) => File.ReadAllBytes(Path.Combine(Tree, "Android", name));

    /// <summary>The package's copy of a file.</summary>
    public byte[] PackageFile(string name) => File.ReadAllBytes(Path.Combine(Package, name));

    /// <summary>The signature file of <paramref name="bytes"/> by the demo's development key.</summary>
    public byte[] Sign(byte[] bytes)
    {
        using var key = ContentSigningKey.Load(Path.Combine(m_source, "..", "keys", ContentSigningKey.PrivateKeyFileName));
        return key.Sign(bytes);
    }

    /// <summary>Replaces the file at <paramref name="path"/> (below the tree or the package) with <paramref name="bytes"/>, or removes it when null, until <see cref="Restore"/>.</summary>
    public void Replace(string path, byte[]? bytes)
    {
        if (!m_replaced.ContainsKey(path))
            m_replaced[path] = File.Exists(path) ? File.ReadAllBytes(path) : null;
        if (bytes is null)
            File.Delete(path);
        else
            File.WriteAllBytes(path, bytes);
    }

    /// <summary>Puts back every file replaced, clears the server's faults and forgets its lines.</summary>
    public void Restore()
    {
        foreach (var (path, bytes) in m_replaced)
        {
            if (bytes is null)
                File.Delete(path);
            else
                File.WriteAllBytes(path, bytes);
        }
        m_replaced.Clear();
        Server.SetFaults([]);
        Log.Clear();
    }
}
