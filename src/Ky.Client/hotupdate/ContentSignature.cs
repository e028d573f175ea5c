using System.Security.Cryptography;
using Ky.Util;

namespace Ky.HotUpdate;

/// <summary>
/// Checks the studio's signature of the server version document: the document's ".sig" file is one line, the
/// Base64 of the 64-byte ECDSA P-256 / SHA-256 signature (r and s) over the document's exact bytes, made with the
/// private key whose public half the client carries (the build setting KyContentPublicKey). The version document
/// holds the asset list's MD5 and the list each file's, so the one signature covers every downloaded byte.
/// </summary>
internal static class ContentSignature
{
    /// <summary>The file name the signature has beside the document.</summary>
    public const string Suffix = ".sig";

    const int SignatureLength = 64;

    static readonly Lazy<Task> s_warmUp = new(() => Task.Run(() =>
    {
        using var key = ImportKey(out _);
    }));

    /// <summary>The public key: SubjectPublicKeyInfo as PEM or as its Base64 body; the build's own unless a test sets another.</summary>
    public static string PublicKey { get; set; } = BuildSettings.ContentPublicKey;

    /// <summary>Forgets a key a session set.</summary>
    public static void Reset() => PublicKey = BuildSettings.ContentPublicKey;

    /// <summary>Reads the client's key on a worker, once per process, so that the first check of a signature does not wait for the crypto library to load.</summary>
    public static void WarmUp() => _ = s_warmUp.Value;

    /// <summary>Whether <paramref name="signatureText"/> is a good signature of <paramref name="document"/>; when not, <paramref name="reason"/> says why.</summary>
    public static bool Verify(byte[] document, string? signatureText, out string reason)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (string.IsNullOrWhiteSpace(signatureText))
        {
            reason = "the version document is not signed";
            return false;
        }
        using var key = ImportKey(out reason);
        if (key is null)
            return false;
        if (!TryDecode(signatureText.Trim(), out var signature))
        {
            reason = "the signature is not Base64 of 64 bytes";
            return false;
        }
        if (!key.VerifyData(document, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
        {
            reason = "the signature does not match the version document";
            return false;
        }
        reason = string.Empty;
        return true;
    }

    static ECDsa? ImportKey(out string reason)
    {
        reason = string.Empty;
        var text = PublicKey.Trim();
        if (text.Length == 0)
        {
            reason = "the client was built without a content signing key (KyContentPublicKey)";
            return null;
        }
        var key = ECDsa.Create();
        try
        {
            if (text.Contains("-----BEGIN", StringComparison.Ordinal))
                key.ImportFromPem(text);
            else
                key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text), out _);
            if (key.KeySize == 256)
                return key;
            reason = "the client's content signing key is not a P-256 key";
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            reason = "the client's content signing key cannot be read: " + e.Message;
        }
        key.Dispose();
        return null;
    }

    static bool TryDecode(string text, out byte[] signature)
    {
        signature = new byte[SignatureLength];
        return Convert.TryFromBase64String(text, signature, out var written) && written == SignatureLength;
    }
}
