using System.Security.Cryptography;

namespace Ky.Client.Tests.Interop;

/// <summary><c>openssl pkeyutl</c> encrypting and decrypting under RSA keys handed over as PEM files, in a temporary folder of its own.</summary>
public sealed class OpenSslPkeyutl : IDisposable
{
    readonly string m_folder = Directory.CreateTempSubdirectory("ky-pkeyutl-").FullName;
    int m_files;

    /// <summary>Encrypts with the public half of the key in <paramref name="keyXml"/>, OAEP (SHA-1) or PKCS#1 v1.5.</summary>
    public byte[] Encrypt(byte[] plain, string keyXml, bool oaep)
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(keyXml);
        return Run(plain, rsa.ExportSubjectPublicKeyInfoPem(), ["-encrypt", "-pubin"], oaep);
    }

    /// <summary>Decrypts with the private key in <paramref name="keyXml"/>, OAEP (SHA-1) or PKCS#1 v1.5.</summary>
    public byte[] Decrypt(byte[] cipher, string keyXml, bool oaep)
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(keyXml);
        return Run(cipher, rsa.ExportPkcs8PrivateKeyPem(), ["-decrypt"], oaep);
    }

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    byte[] Run(byte[] input, string keyPem, IReadOnlyList<string> operation, bool oaep)
    {
        var number = ++m_files;
        var keyPath = Path.Combine(m_folder, $"{number}.pem");
        var inputPath = Path.Combine(m_folder, $"{number}.in");
        var outputPath = Path.Combine(m_folder, $"{number}.out");
        File.WriteAllText(keyPath, keyPem);
        File.WriteAllBytes(inputPath, input);
        List<string> arguments = ["pkeyutl", .. operation, "-inkey", keyPath, "-in", inputPath, "-out", outputPath];
        arguments.AddRange(["-pkeyopt", oaep ? "rsa_padding_mode:oaep" : "rsa_padding_mode:pkcs1"]);
        if (oaep)
            arguments.AddRange(["-pkeyopt", "rsa_oaep_md:sha1"]);
        Tool.Run("openssl", arguments);
        return File.ReadAllBytes(outputPath);
    }
}
