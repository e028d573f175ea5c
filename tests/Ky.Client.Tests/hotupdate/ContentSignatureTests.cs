/*
 * Exercises ContentSignature.Verify with key pairs made on the spot. Sign produces the text a
 * server would publish, each test sets the static PublicKey, and Verify's result and reason are
 * checked. The refusals differ in one thing at a time: the document, the key, the curve or the
 * key's text.
 */
using System.Security.Cryptography;
using Ky.HotUpdate;

namespace Ky.Client.Tests.HotUpdate;

/// <summary>The signature of the server version document: ECDSA P-256 / SHA-256, r and s in Base64, checked with the client's public key.</summary>
public sealed class ContentSignatureTests : IDisposable
{
    static readonly byte[] s_document = "<config><version><assetVersion>1.0.0.1</assetVersion></version></config>"u8.ToArray();

    readonly ECDsa m_key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    readonly ClientSession m_session = new();

    public void Dispose()
    {
        m_session.Dispose();
        m_key.Dispose();
    }

    /// <summary>
    /// The fixed-field format puts r and s side by side, 32 bytes each for P-256, so the Base64
    /// holds 64 bytes. The line break at the end must be tolerated by Verify.
    /// </summary>
    string Sign(byte[] document) =>
        Convert.ToBase64String(m_key.SignData(document, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)) + "\n";

    [Fact]
    public void AGoodSignatureIsTakenWithTheKeyAsPemOrAsItsBody()
    {
        ContentSignature.PublicKey = m_key.ExportSubjectPublicKeyInfoPem();
        Assert.True(ContentSignature.Verify(s_document, Sign(s_document), out _));

        // The same key without the PEM header and footer lines: plain Base64 of its DER bytes.
        ContentSignature.PublicKey = Convert.ToBase64String(m_key.ExportSubjectPublicKeyInfo());
        Assert.True(ContentSignature.Verify(s_document, Sign(s_document), out _));
    }

    [Fact]
    public void ADocumentChangedByOneByteIsRefused()
    {
        ContentSignature.PublicKey = m_key.ExportSubjectPublicKeyInfoPem();
        // Works on a copy, since the document is shared by the tests.
        var changed = s_document.ToArray();
        // "</config>" is nine bytes long, so the tenth from the end is the ">" of "</version>".
        // Flipping its lowest bit turns it into "?".
        changed[^10] ^= 1;

        Assert.False(ContentSignature.Verify(changed, Sign(s_document), out var reason));
        Assert.Equal("the signature does not match the version document", reason);
    }

    [Fact]
    public void ASignatureByAnotherKeyIsRefused()
    {
        // Same curve, so this key is readable and acceptable, and only the comparison with the
        // signature can fail.
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        ContentSignature.PublicKey = other.ExportSubjectPublicKeyInfoPem();

        Assert.False(ContentSignature.Verify(s_document, Sign(s_document), out _));
    }

    [Fact]
    public void AKeyOfAnotherCurveIsRefused()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        ContentSignature.PublicKey = other.ExportSubjectPublicKeyInfoPem();

        Assert.False(ContentSignature.Verify(s_document, Sign(s_document), out var reason));
        // The reason names the curve, so the key is turned down for its kind and not for a
        // signature mismatch.
        Assert.Equal("the client's content signing key is not a P-256 key", reason);
    }

    [Fact]
    public void AnUnreadableKeyIsRefusedWithItsReason()
    {
        ContentSignature.PublicKey = "not a key";

        Assert.False(ContentSignature.Verify(s_document, Sign(s_document), out var reason));
        Assert.StartsWith("the client's content signing key cannot be read", reason, StringComparison.Ordinal);
    }
}
