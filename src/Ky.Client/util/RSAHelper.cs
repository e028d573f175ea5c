using System.Security.Cryptography;
using System.Text;
using Ky.Scripting;

namespace Ky.Util;

/// <summary>
/// RSA encryption of text for Lua with one key: a key pair, or a public key only. Keys go in and out as XML text
/// (an "RSAKeyValue" element with "Modulus" and "Exponent", and "P", "Q", "DP", "DQ", "InverseQ" and "D" for a
/// private key, each the Base64 of its big-endian bytes); cipher texts are Base64. The padding is OAEP with SHA-1
/// (<c>fOAEP</c> true) or PKCS#1 v1.5. Malformed key text or Base64, a text too long for the key, and a cipher text
/// that does not decrypt with this key and padding raise an error with one line saying which.
/// </summary>
[LuaBind]
public sealed class RSAHelper
{
    const int DefaultKeySize = 1024;
    // What each padding takes of a block: PKCS#1 v1.5 at least 11 bytes, OAEP with SHA-1 two hashes and 2 bytes.
    const int Pkcs1Overhead = 11;
    const int OaepSha1Overhead = 2 * 20 + 2;

    RSA m_provider;
    bool m_publicOnly;

    /// <summary>An object with a fresh key pair of 1024 bits, made when first needed.</summary>
    public RSAHelper()
        : this(DefaultKeySize)
    {
    }

    /// <summary>An object with a fresh key pair of <paramref name="keysize"/> bits, made when first needed.</summary>
    /// <exception cref="CryptographicException">The platform makes no key of that size.</exception>
    public RSAHelper(int keysize) => m_provider = RSA.Create(keysize);

    /// <summary>An object with the given key.</summary>
    [LuaHide]
    public RSAHelper(RSA r)
    {
        ArgumentNullException.ThrowIfNull(r);
        m_provider = r;
        m_publicOnly = !HasPrivatePart(r);
    }

    /// <summary>The same as <c>RSAHelper()</c>.</summary>
    public static RSAHelper Create() => new();

    /// <summary>The same as <c>RSAHelper(keysize)</c>.</summary>
    public static RSAHelper Create(int keysize) => new(keysize);

    /// <summary>A fresh object with the public key <paramref name="public_key_xml"/>, then <see cref="Encrypt"/>.</summary>
    public static string EncryptToBase64(string public_key_xml, string raw, bool fOAEP)
    {
        var helper = new RSAHelper();
        helper.SetPublicKey(public_key_xml);
        return helper.Encrypt(raw, fOAEP);
    }

    /// <summary>A fresh object with the private key <paramref name="private_key_xml"/>, then <see cref="Decrypt"/>: the plain text.</summary>
    public static string DecryptToBase64(string private_key_xml, string raw, bool fOAEP)
    {
        var helper = new RSAHelper();
        helper.SetPrivateKey(private_key_xml);
        return helper.Decrypt(raw, fOAEP);
    }

    /// <summary>The key text with the private parameters.</summary>
    /// <exception cref="CryptographicException">The object holds a public key only.</exception>
    public string GetPrivateKey()
    {
        if (m_publicOnly)
            throw new CryptographicException("This RSA key is a public key only: it has no private parameters to give.");
        return m_provider.ToXmlString(includePrivateParameters: true);
    }

    /// <summary>The key text with "Modulus" and "Exponent" only.</summary>
    public string GetPublicKey() => m_provider.ToXmlString(includePrivateParameters: false);

    /// <summary>Imports a key text; one without private parameters leaves the object public-only.</summary>
    /// <exception cref="CryptographicException">The text is not an RSA key in the XML form.</exception>
    public void SetPrivateKey(string private_key_xml) => Import(private_key_xml);

    /// <summary>Imports a key text, exactly as <see cref="SetPrivateKey"/> does.</summary>
    /// <exception cref="CryptographicException">The text is not an RSA key in the XML form.</exception>
    public void SetPublicKey(string public_key_xml) => Import(public_key_xml);

    /// <summary>The UTF-8 bytes of <paramref name="raw"/> encrypted with OAEP (<paramref name="fOAEP"/>) or PKCS#1 v1.5 padding, as Base64.</summary>
    /// <exception cref="CryptographicException">The text is too long for one block of this key and padding.</exception>
    public string Encrypt(string raw, bool fOAEP)
    {
        ArgumentNullException.ThrowIfNull(raw);
        var plain = Encoding.UTF8.GetBytes(raw);
        var room = m_provider.KeySize / 8 - (fOAEP ? OaepSha1Overhead : Pkcs1Overhead);
        if (plain.Length > room)
            throw new CryptographicException($"The text is {plain.Length} bytes in UTF-8; a {m_provider.KeySize}-bit key with {PaddingName(fOAEP)} padding encrypts at most {room}.");
        var cipher = m_provider.Encrypt(plain, Padding(fOAEP));
        return cipher.Length == 0 ? string.Empty : Convert.ToBase64String(cipher);
    }

    /// <summary>
    /// The plain text of the Base64 cipher text <paramref name="raw"/>, decrypted with OAEP (<paramref name="fOAEP"/>)
    /// or PKCS#1 v1.5 padding; the empty string, without trying, when the object holds a public key only.
    /// </summary>
    /// <exception cref="FormatException">The cipher text is not Base64.</exception>
    /// <exception cref="CryptographicException">The cipher text does not decrypt with this key and padding.</exception>
    public string Decrypt(string raw, bool fOAEP)
    {
        ArgumentNullException.ThrowIfNull(raw);
        if (m_publicOnly)
            return string.Empty;
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(raw);
        }
        catch (FormatException e)
        {
            throw new FormatException("The cipher text is not Base64.", e);
        }
        try
        {
            return Encoding.UTF8.GetString(m_provider.Decrypt(cipher, Padding(fOAEP)));
        }
        catch (CryptographicException e)
        {
            throw new CryptographicException(
                $"The cipher text does not decrypt with this {m_provider.KeySize}-bit key and {PaddingName(fOAEP)} padding: it is damaged, or made with another key or padding.", e);
        }
    }

    void Import(string xml)
    {
        ArgumentNullException.ThrowIfNull(xml);
        var imported = RSA.Create();
        try
        {
            imported.FromXmlString(xml);
        }
        catch (Exception e) when (e is CryptographicException or FormatException or System.Xml.XmlException)
        {
            imported.Dispose();
            throw new CryptographicException($"The key text is not an RSA key in the XML form: {e.Message}", e);
        }
        m_provider = imported;
        m_publicOnly = !HasPrivatePart(imported);
    }

    static bool HasPrivatePart(RSA rsa)
    {
        try
        {
            rsa.ExportParameters(includePrivateParameters: true);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    static RSAEncryptionPadding Padding(bool oaep) => oaep ? RSAEncryptionPadding.OaepSHA1 : RSAEncryptionPadding.Pkcs1;

    static string PaddingName(bool oaep) => oaep ? "OAEP" : "PKCS#1 v1.5";
}
