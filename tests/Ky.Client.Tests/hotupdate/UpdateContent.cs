using System.Security.Cryptography;
using System.Text;
using Ky.ContentBuilder;

namespace Ky.Client.Tests.HotUpdate;

/// <summary>
/// A small game built once by the content builder: a package at content version 1.0.0.0 and a server tree at
/// 1.0.0.1 in which three bundles differ, with a Lua "main"; and a signing key pair whose public half the tests
/// give the client. The version document is made again for each server (its content root names that server)
/// and signed with the private half.
/// </summary>
public sealed class UpdateContent : IDisposable
{
    public static readonly string[] Changed = ["a.u3d", "b.u3d", "c.u3d"];

    readonly string m_root = Directory.CreateTempSubdirectory("ky-update-content-").FullName;
    readonly ECDsa m_key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public UpdateContent()
    {
        var source = Path.Combine(m_root, "source");
        foreach (var bundle in new[] { "a.u3d", "b.u3d", "c.u3d", "d.u3d" })
        {
            Directory.CreateDirectory(Path.Combine(source, "bundles", bundle));
            File.WriteAllText(Path.Combine(source, "bundles", bundle, "note.txt"), "the bundle " + bundle);
        }
        Directory.CreateDirectory(Path.Combine(source, "bundles", "bootstrap", "bootstrap.u3d"));
        File.WriteAllText(Path.Combine(source, "bundles", "bootstrap", "bootstrap.u3d", "bootstrap.prefab.json"), BootstrapTemplate);
        File.WriteAllText(Path.Combine(source, "bundles", "bootstrap", "bootstrap.u3d", "UpdateDialog.prefab.json"), DialogTemplate);
        Directory.CreateDirectory(Path.Combine(source, "lua"));
        File.WriteAllText(Path.Combine(source, "lua", "main.lua"), "print('main ran')\n");
        Directory.CreateDirectory(Path.Combine(source, "resources"));
        File.WriteAllText(Path.Combine(source, "resources", "des.asset.json"),
            """{ "type": "KeyVData", "fields": { "KEY": "LtYEwJgPjgC1uWCg9IN8LQ==", "IV": "topefbky6Bj26vXrhDK38w==", "version": "1" } }""");
        var built = new Ky.ContentBuilder.ContentBuilder(new BuildOptions
        {
            Source = source,
            Output = Path.Combine(m_root, "out"),
            ServerVersion = "1.0.0.1",
            ChangedBundles = Changed,
        }).Build();
        Package = built.PackageFolder;
        Server = Path.Combine(m_root, "out", "server");
        ServerList = File.ReadAllText(Path.Combine(Server, "Android", "wwwResource.txt"));
        PublicKeyPem = m_key.ExportSubjectPublicKeyInfoPem();
    }

    // The start-up screen as the controller finds it: the status and speed lines and the bar's fill.
    const string BootstrapTemplate = """
        {
          "name": "bootstrap",
          "rect": {},
          "components": [ { "type": "GameStartController", "fields": { "m_progressImg": { "ref": "bottom/bar/progress", "component": "Image" } } } ],
          "children": [
            { "name": "bottom", "rect": {}, "children": [
              { "name": "bar", "rect": {}, "components": [ { "type": "Image" } ], "children": [
                { "name": "Text", "rect": {}, "components": [ { "type": "Text" } ] },
                { "name": "Text1", "rect": {}, "components": [ { "type": "Text" } ] },
                { "name": "progress", "rect": {}, "components": [ { "type": "Image", "fields": { "m_type": "Filled", "m_fillMethod": "Horizontal" } } ] }
              ] }
            ] }
          ]
        }
        """;

    // The start-up dialog: its message and its two buttons.
    const string DialogTemplate = """
        {
          "name": "UpdateDialog",
          "rect": {},
          "children": [
            { "name": "Text", "rect": {}, "components": [ { "type": "Text" } ] },
            { "name": "ButtonOK", "rect": {}, "components": [ { "type": "Image" }, { "type": "Button" } ] },
            { "name": "ButtonCancel", "rect": {}, "components": [ { "type": "Image" }, { "type": "Button" } ] }
          ]
        }
        """;

    /// <summary>The package content folder (content version 1.0.0.0).</summary>
    public string Package { get; }

    /// <summary>The server tree: "Android/" with the bundles and the asset list.</summary>
    public string Server { get; }

    /// <summary>The server's asset list as built.</summary>
    public string ServerList { get; }

    public string PublicKeyPem { get; }

    /// <summary>A version document naming <paramref name="assetRoot"/>, at content version 1.0.0.1, with the checksum of <paramref name="list"/>.</summary>
    public static byte[] Document(string assetRoot, string list) => Encoding.UTF8.GetBytes($"""
        <?xml version="1.0" encoding="utf-8"?>
        <config>
          <version>
            <AssetRoot>{assetRoot}</AssetRoot>
            <assetVersion>1.0.0.1</assetVersion>
            <assetChecksum>{Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(list)))}</assetChecksum>
            <apkVersion>1.0.1.0</apkVersion>
          </version>
        </config>
        """);

    /// <summary>The ".sig" file's text for <paramref name="document"/>, as the content builder writes it.</summary>
    public string Sign(byte[] document) =>
        Convert.ToBase64String(m_key.SignData(document, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)) + "\n";

    public void Dispose()
    {
        m_key.Dispose();
        Directory.Delete(m_root, recursive: true);
    }
}
