using System.Security.Cryptography;
using System.Text;

namespace Ky.ContentBuilder;

/// <summary>
/// The studio's private key that signs the server version document (ECDSA on NIST P-256 with SHA-256). The
/// signature file beside the document is one ASCII line: the Base64 of the 64-byte IEEE P1363 signature (r || s)
/// over the document's exact bytes, then a line feed. The client holds the matching public key.
/// </summary>
public sealed class ContentSigningKey : IDisposable
{
    /// <summary>The file name of the private key that <see cref="Generate"/> writes.</summary>
    public const string PrivateKeyFileName = "content-signing.key";

    /// <summary>The file name of the public key that <see cref="Generate"/> writes.</summary>
    public const string PublicKeyFileName = "content-signing.pub";

    /// <summary>What the signature file's name adds to the document's.</summary>
    public const string SignatureExtension = ".sig";

    const string NistP256Oid = "1.2.840.10045.3.1.7";
    const int SignatureLength = 64;

    readonly ECDsa m_key;

    ContentSigningKey(ECDsa key)
    {
        m_key = key;
    }

    /// <summary>Reads a private key (PKCS#8 PEM, "BEGIN PRIVATE KEY"; "BEGIN EC PRIVATE KEY" too).</summary>
    /// <exception cref="ContentBuildException">The file is missing, unreadable, or not an unencrypted P-256 private key; one problem says which.</exception>
    public static ContentSigningKey Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Refused(path, $"the signing key cannot be read ({e.Message})");
        }
        if (!PemEncoding.TryFind(text, out var fields))
            throw Refused(path, "not a PEM key file; make one with: ky-content keygen --out DIR");
        var label = text[fields.Label];
        if (label is "PUBLIC KEY")
            throw Refused(path, $"this is a public key; sign with the private key ({PrivateKeyFileName})");
        if (label is not ("PRIVATE KEY" or "EC PRIVATE KEY"))
            throw Refused(path, $"a PEM '{label}', not an unencrypted private key (BEGIN PRIVATE KEY)");
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(text);
            if (key.ExportParameters(false).Curve.Oid.Value != NistP256Oid)
                throw Refused(path, "an ECDSA key on another curve; content is signed with P-256 keys (ky-content keygen)");
            return new ContentSigningKey(key);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw Refused(path, "not an ECDSA P-256 private key; make one with: ky-content keygen --out DIR");
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Writes a new key pair into <paramref name="folder"/> (made if missing): the private key as PKCS#8 PEM, readable by
    /// its owner only, and the public key as SubjectPublicKeyInfo PEM. Existing key files are never replaced.
    /// </summary>
    /// <returns>The paths of the private and the public key.</returns>
    /// <exception cref="IOException">A key file is already there, or the folder cannot be written; nothing is written then.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public static (string PrivateKey, string PublicKey) Generate(string folder)
    {
        var privatePath = Path.Combine(folder, PrivateKeyFileName);
        var publicPath = Path.Combine(folder, PublicKeyFileName);
        foreach (var path in new[] { privatePath, publicPath })
        {
            if (File.Exists(path) || Directory.Exists(path))
                throw new IOException($"{path}: a key is already there; keys are never replaced (remove it first, or give another folder)");
        }
        Directory.CreateDirectory(folder);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        WriteNew(privatePath, key.ExportPkcs8PrivateKeyPem(), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        try
        {
            WriteNew(publicPath, key.ExportSubjectPublicKeyInfoPem(),
                UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        catch
        {
            // A private key without its public half would only be refused by the next keygen.
            File.Delete(privatePath);
            throw;
        }
        return (privatePath, publicPath);
    }

    /// <summary>The signature file for <paramref name="document"/>.</summary>
    public byte[] Sign(byte[] document) =>
        Encoding.ASCII.GetBytes(Convert.ToBase64String(m_key.SignData(document, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)) + "\n");

    /// <summary>Whether <paramref name="signatureFile"/> is a signature of <paramref name="document"/> by this key.</summary>
    public bool Verifies(byte[] document, byte[] signatureFile)
    {
        var text = Encoding.ASCII.GetString(signatureFile);
        if (!text.EndsWith('\n'))
            return false;
        var signature = new byte[SignatureLength];
        return Convert.TryFromBase64String(text[..^1], signature, out var length) && length == SignatureLength
            && m_key.VerifyData(document, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    public void Dispose() => m_key.Dispose();

    static ContentBuildException Refused(string path, string reason) => new([$"--sign-key {path}: {reason}"]);

    static void WriteNew(string path, string text, UnixFileMode mode)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = mode;
        using var writer = new StreamWriter(path, Encoding.ASCII, options);
        writer.Write(text);
        writer.Write('\n');
    }
}
