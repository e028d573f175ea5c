using System.Security.Cryptography;
using System.Text;
using Ky.Scripting;

namespace Ky.Resources;

/// <summary>
/// AES in CBC mode with PKCS#7 padding for encrypted content; the key length (16, 24 or 32 bytes) picks
/// AES-128, -192 or -256 and the IV is one 16-byte block. Nothing is caught: a wrong key length, a wrong IV
/// length, a ciphertext that is not whole blocks or bad padding (what a wrong key usually gives) throw
/// <see cref="CryptographicException"/>. Null arguments throw <see cref="ArgumentNullException"/>. Thread-safe.
/// </summary>
[LuaBind]
public static class CryptographHelper
{
    const int ChunkBytes = 1024;

    public static byte[] Decrypt(byte[] encryptedBytes, byte[] Key, byte[] IV)
    {
        ArgumentNullException.ThrowIfNull(encryptedBytes);
        ArgumentNullException.ThrowIfNull(Key);
        ArgumentNullException.ThrowIfNull(IV);
        using var aes = Aes.Create();
        Configure(aes, Key, IV);
        using var decryptor = aes.CreateDecryptor();
        using var source = new MemoryStream(encryptedBytes, writable: false);
        using var decrypting = new CryptoStream(source, decryptor, CryptoStreamMode.Read);
        using var plain = new MemoryStream(encryptedBytes.Length);
        var chunk = new byte[ChunkBytes];
        int read;
        while ((read = decrypting.Read(chunk, 0, chunk.Length)) > 0)
            plain.Write(chunk, 0, read);
        return plain.ToArray();
    }

    /// <summary>The ciphertext: always whole 16-byte blocks, one block more than whole blocks of plain bytes.</summary>
    public static byte[] Encrypt(byte[] plainBytes, byte[] Key, byte[] IV)
    {
        ArgumentNullException.ThrowIfNull(plainBytes);
        ArgumentNullException.ThrowIfNull(Key);
        ArgumentNullException.ThrowIfNull(IV);
        using var aes = Aes.Create();
        Configure(aes, Key, IV);
        using var encryptor = aes.CreateEncryptor();
        return encryptor.TransformFinalBlock(plainBytes, 0, plainBytes.Length);
    }

    /// <summary>
    /// The Base64 form of the UTF-8 bytes of <paramref name="source"/> without any "=" and with every "/"
    /// turned into "-" ("+" stays).
    /// </summary>
    public static string CryptString(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(source)).Replace("=", "", StringComparison.Ordinal).Replace('/', '-');
    }

    static void Configure(Aes aes, byte[] key, byte[] iv)
    {
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = key;
        aes.IV = iv;
    }
}
