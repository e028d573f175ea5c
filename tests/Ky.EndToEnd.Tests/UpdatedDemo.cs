using System.Net;
using System.Security.Cryptography;
using System.Text;
using Ky.ContentBuilder;
using Ky.Tests.Shared;

namespace Ky.EndToEnd.Tests;

/// <summary>
/// The demo's content built with a newer server version (three bundles changed) and served on 127.0.0.1 as the
/// content builder lays it out, the version document naming this server and signed with a key of the fixture's
/// own; the package's developer configuration points at the server. One bundle's body can be held half-way.
/// </summary>
public sealed class UpdatedDemo : IDisposable
{
    public const string Stalled = "atlasfont.u3d";

    // Bytes a tenth of a second while the held body trickles: a few per cent of the update a second.
    const int TrickleBytes = 4096;

    readonly string m_root = Directory.CreateTempSubdirectory("ky-e2e-update-").FullName;
    readonly ECDsa m_key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    readonly LoopbackHttpServer m_server;
    readonly string m_tree;
    byte[] m_document = [];

    public UpdatedDemo()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "samples", "Demo", "content");
        m_server = new LoopbackHttpServer(Serve, concurrent: true);
        var built = new Ky.ContentBuilder.ContentBuilder(new BuildOptions
        {
            Source = Path.GetFullPath(source),
            Output = Path.Combine(m_root, "out"),
            ServerVersion = "1.0.0.1",
            ChangedBundles = ["lua.u3d", Stalled, "uibase.u3d"],
            AssetRoot = Url,
        }).Build();
        Package = built.PackageFolder;
        m_tree = Path.Combine(m_root, "out", "server");
        m_document = File.ReadAllBytes(Path.Combine(m_tree, "xml", "kvr.xml"));
        File.AppendAllText(Path.Combine(Package, "developer_config.properties"), $"\ngateway_url={Url}\n");
        PublicKeyPem = m_key.ExportSubjectPublicKeyInfoPem();
    }

    public string Package { get; }

    public string Url => $"http://127.0.0.1:{m_server.Port}";

    public string PublicKeyPem { get; }

    /// <summary>The server's copy of a bundle.</summary>
    public byte[] ServerBundle(string name) => File.ReadAllBytes(Path.Combine(m_tree, "Android", name));

    /// <summary>Set once the held body has sent its first half (then it trickles until <see cref="Release"/>).</summary>
    public ManualResetEventSlim HalfSent { get; } = new();

    /// <summary>Lets the held body go on.</summary>
    public ManualResetEventSlim Release { get; } = new();

    public void Dispose()
    {
        Release.Set();
        m_server.Dispose();
        m_key.Dispose();
        HalfSent.Dispose();
        Release.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    void Serve(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        var body = path switch
        {
            "/xml/kvr.xml" => m_document,
            "/xml/kvr.xml.sig" => Encoding.ASCII.GetBytes(Convert.ToBase64String(
                m_key.SignData(m_document, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)) + "\n"),
            _ when path.StartsWith("/Android/", StringComparison.Ordinal) && File.Exists(Path.Combine(m_tree, path[1..])) => File.ReadAllBytes(Path.Combine(m_tree, path[1..])),
            _ => null,
        };
        try
        {
            context.Response.StatusCode = body is null ? 404 : 200;
            if (body is not null)
            {
                context.Response.ContentLength64 = body.Length;
                var sent = path == "/Android/" + Stalled && !Release.IsSet ? body.Length / 2 : body.Length;
                context.Response.OutputStream.Write(body, 0, sent);
                if (sent < body.Length)
                {
                    context.Response.OutputStream.Flush();
                    HalfSent.Set();
                }
                // Then a trickle, so the loader has progress to report, until the test lets the rest go.
                while (sent < body.Length && !Release.Wait(TimeSpan.FromMilliseconds(100)))
                {
                    var chunk = Math.Min(TrickleBytes, body.Length - sent - 1);
                    context.Response.OutputStream.Write(body, sent, chunk);
                    context.Response.OutputStream.Flush();
                    sent += chunk;
                }
                context.Response.OutputStream.Write(body, sent, body.Length - sent);
            }
            context.Response.Close();
        }
        catch (HttpListenerException)
        {
            // The client went away mid-body.
        }
    }
}
