using System.Security.Cryptography;
using System.Text;
using Ky.ContentBuilder;

namespace Ky.Tools.Tests.ContentBuilder;

/// <summary>The server version document's signature, checked as a client checks it: with the public key file alone.</summary>
public sealed class ContentSigningTests : IDisposable
{
    readonly SourceTree m_tree = SourceTree.Demo();
    readonly string m_privateKey;
    readonly string m_publicKey;

    public ContentSigningTests()
    {
        (m_privateKey, m_publicKey) = ContentSigningKey.Generate(Path.Combine(m_tree.Root, "keys"));
    }

    public void Dispose() => m_tree.Dispose();

    string Document => Path.Combine(m_tree.Output, "server", "xml", "demo.xml");

    string SignatureFile => Document + ".sig";

    void Build(string? signKey, string serverVersion = "1.0.0.1") =>
        new Ky.ContentBuilder.ContentBuilder(new BuildOptions
        {
            Source = m_tree.Source, Output = m_tree.Output, ServerVersion = serverVersion, ChangedBundles = ["ui/icons.u3d"], SignKey = signKey,
        }).Build();

    bool VerifiesWithThePublicKey(byte[] document)
    {
        var line = File.ReadAllText(SignatureFile, Encoding.ASCII);
        Assert.EndsWith("\n", line, StringComparison.Ordinal);
        var signature = Convert.FromBase64String(line.TrimEnd('\n'));
        Assert.Equal(64, signature.Length);
        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(m_publicKey));
        return key.VerifyData(document, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    [Fact]
    public void TheSignatureBesideTheDocumentVerifiesItsExactBytesAndNoOthers()
    {
        Build(m_privateKey);

        var document = File.ReadAllBytes(Document);
        Assert.True(VerifiesWithThePublicKey(document));
        var tampered = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(document).Replace("1.0.0.1", "1.0.0.2", StringComparison.Ordinal));
        Assert.False(VerifiesWithThePublicKey(tampered));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Document)!, "*.sig"));
    }

    [Fact]
    public void AnUnchangedBuildKeepsTheSignatureAndAChangedDocumentIsSignedAnew()
    {
        Build(m_privateKey);
        var first = File.ReadAllBytes(SignatureFile);
        Build(m_privateKey);
        var unchanged = File.ReadAllBytes(SignatureFile);
        Build(m_privateKey, serverVersion: "1.0.0.2");

        Assert.Equal(first, unchanged);
        Assert.NotEqual(first, File.ReadAllBytes(SignatureFile));
        Assert.True(VerifiesWithThePublicKey(File.ReadAllBytes(Document)));
    }

    [Fact]
    public void ABuildWithoutAKeyWritesNoSignatureAndRemovesAnEarlierOne()
    {
        Build(m_privateKey);
        Build(null);

        Assert.True(File.Exists(Document));
        Assert.False(File.Exists(SignatureFile));
    }

    [Fact]
    public void ASignatureOfAnotherKeyIsReplacedByOneOfTheGivenKey()
    {
        var (otherKey, _) = ContentSigningKey.Generate(Path.Combine(m_tree.Root, "other"));
        Build(otherKey);
        Assert.False(VerifiesWithThePublicKey(File.ReadAllBytes(Document)));

        Build(m_privateKey);

        Assert.True(VerifiesWithThePublicKey(File.ReadAllBytes(Document)));
    }

    [Theory]
    [InlineData("p384", "an ECDSA key on another curve")]
    [InlineData("rsa", "not an ECDSA P-256 private key")]
    [InlineData("encrypted", "a PEM 'ENCRYPTED PRIVATE KEY', not an unencrypted private key")]
    public void AKeyOfAnotherKindIsRefusedBeforeAnythingIsWritten(string kind, string reason)
    {
        var path = Path.Combine(m_tree.Root, kind + ".key");
        File.WriteAllText(path, kind switch
        {
            "p384" => ECDsa.Create(ECCurve.NamedCurves.nistP384).ExportPkcs8PrivateKeyPem(),
            "rsa" => RSA.Create(2048).ExportPkcs8PrivateKeyPem(),
            _ => ECDsa.Create(ECCurve.NamedCurves.nistP256).ExportEncryptedPkcs8PrivateKeyPem("secret",
                new PbeParameters(PbeEncryptionAlgorithm.Aes128Cbc, HashAlgorithmName.SHA256, 1000)),
        });

        var e = Assert.Throws<ContentBuildException>(() => Build(path));

        Assert.Equal($"--sign-key {path}: {reason}", e.Problems.Single()[..$"--sign-key {path}: {reason}".Length]);
        Assert.False(Directory.Exists(Path.Combine(m_tree.Output, "server")));
    }

    [Fact]
    public void TheDemosDevelopmentKeysAreOnePairAndSayWhatTheyAre()
    {
        var keys = Path.Combine(Path.GetDirectoryName(BuiltDemoContent.FindSource())!, "keys");
        File.Copy(Path.Combine(keys, ContentSigningKey.PublicKeyFileName), m_publicKey, overwrite: true);

        Build(Path.Combine(keys, ContentSigningKey.PrivateKeyFileName));

        Assert.True(VerifiesWithThePublicKey(File.ReadAllBytes(Document)));
        Assert.Contains("never sign a released game's content", File.ReadAllText(Path.Combine(keys, "README.md")), StringComparison.Ordinal);
    }
}
