/*
 * Checks RSAHelper against itself and against the openssl tool, with both paddings, PKCS#1 v1.5
 * and OAEP. The round trips and the openssl exchange draw on one table of texts and one key pair
 * made once for the class, so a test must not import a key into that pair; tests that import keys
 * make an object of their own. The rest pins which half of a key an object holds after an import,
 * the XML form of the key texts, and the messages of the failures.
 */
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Ky.Client.Tests.Interop;
using Ky.Util;

namespace Ky.Client.Tests.Util;

public sealed class RSAHelperTests(OpenSslPkeyutl openssl) : IClassFixture<OpenSslPkeyutl>
{
    // Made once: a key pair takes a noticeable moment, and the tests only read it.
    static readonly RSAHelper s_pair = new();
    /// <summary>
    /// A second, unrelated pair, so that a cipher text can be made with a key that s_pair does not
    /// hold.
    /// </summary>
    static readonly RSAHelper s_other = new();

    /// <summary>
    /// The limits count UTF-8 bytes, not characters: the Chinese text has 14 characters but takes
    /// 42 bytes, which fits both paddings.
    /// </summary>
    public static TheoryData<string, bool> Texts => new()
    {
        { "", false },
        { "", true },
        { "login token 12345", false },
        { "login token 12345", true },
        { "资源更新完成，欢迎回到游戏！", false },
        { "资源更新完成，欢迎回到游戏！", true },
        // The longest each padding takes under a 1024-bit key: 117 and 86 bytes.
        { new string('x', 117), false },
        { new string('x', 86), true },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TextsRoundTripThroughTheKeyPairAndItsExportedKeys(string text, bool oaep)
    {
        var cipher = s_pair.Encrypt(text, oaep);

        // A cipher text is as long as the modulus, 1024 / 8 = 128 bytes, whatever the length of
        // the text, even for the empty one.
        Assert.Equal(128, Convert.FromBase64String(cipher).Length);
        Assert.Equal(text, s_pair.Decrypt(cipher, oaep));
        // The static methods get the keys as text, so this also proves that the exported keys
        // carry all that is needed to encrypt and decrypt.
        Assert.Equal(text, RSAHelper.DecryptToBase64(s_pair.GetPrivateKey(), RSAHelper.EncryptToBase64(s_pair.GetPublicKey(), text, oaep), oaep));
    }

    /// <summary>
    /// A round trip alone would also pass if both directions shared one mistake, so here an
    /// independent program stands on the other side, once as reader and once as writer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void OpenSslReadsOurCipherTextsAndWeReadItsOwn(string text, bool oaep)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        var key = s_pair.GetPrivateKey();

        Assert.Equal(plain, openssl.Decrypt(Convert.FromBase64String(s_pair.Encrypt(text, oaep)), key, oaep));
        // The private key text serves for encrypting too, because it also holds the modulus and
        // the exponent of the public half.
        Assert.Equal(text, RSAHelper.DecryptToBase64(key, Convert.ToBase64String(openssl.Encrypt(plain, key, oaep)), oaep));
    }

    [Fact]
    public void APublicOnlyObjectEncryptsForThePairButDecryptsNothingWithoutTrying()
    {
        var publicOnly = new RSAHelper();
        // The setter does not decide which half is held, the text does: a public key given to
        // SetPrivateKey leaves an object that can only encrypt.
        publicOnly.SetPrivateKey(s_pair.GetPublicKey());

        var cipher = publicOnly.Encrypt("for the server", fOAEP: true);

        Assert.Equal("for the server", s_pair.Decrypt(cipher, fOAEP: true));
        Assert.Equal(string.Empty, publicOnly.Decrypt(cipher, fOAEP: true));
        // This text would be a FormatException for an object with a private key. The empty answer
        // shows that the missing key is noticed before the text is parsed.
        Assert.Equal(string.Empty, publicOnly.Decrypt("not Base64 at all", fOAEP: false));
        Assert.Throws<CryptographicException>(publicOnly.GetPrivateKey);
        Assert.Equal(s_pair.GetPublicKey(), publicOnly.GetPublicKey());
    }

    [Fact]
    public void TheKeyTextsHoldTheXmlFormsNumbersAndShareTheModulus()
    {
        var fresh = RSAHelper.Create(2048);
        var publicKey = XElement.Parse(fresh.GetPublicKey());
        var privateKey = XElement.Parse(fresh.GetPrivateKey());

        Assert.Equal("RSAKeyValue", publicKey.Name.LocalName);
        Assert.Equal(["Modulus", "Exponent"], publicKey.Elements().Select(e => e.Name.LocalName));
        // The order counts as well as the names, since the two sequences are compared element by
        // element.
        Assert.Equal(["Modulus", "Exponent", "P", "Q", "DP", "DQ", "InverseQ", "D"], privateKey.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(publicKey.Element("Modulus")!.Value, privateKey.Element("Modulus")!.Value);
        // 2048 / 8 = 256 bytes of modulus; the next check shows that Create without a size makes a
        // 1024-bit key.
        Assert.Equal(256, Convert.FromBase64String(publicKey.Element("Modulus")!.Value).Length);
        Assert.Equal(1024 / 8, Convert.FromBase64String(XElement.Parse(RSAHelper.Create().GetPublicKey()).Element("Modulus")!.Value).Length);
    }

    [Fact]
    public void AnImportedPrivateKeyDecryptsWhatThePairEncrypted()
    {
        // Made with 2048 bits on purpose: the import replaces the whole key, size included, so the
        // 128-byte cipher text of the 1024-bit pair can be read afterwards.
        var imported = new RSAHelper(2048);
        imported.SetPublicKey(s_pair.GetPrivateKey());

        Assert.Equal("moved", imported.Decrypt(s_pair.Encrypt("moved", fOAEP: false), fOAEP: false));
        Assert.Equal(s_pair.GetPrivateKey(), imported.GetPrivateKey());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ACipherTextDecryptsOnlyWithItsOwnPadding(bool encryptOaep, bool decryptOaep)
    {
        var cipher = s_pair.Encrypt("padded", encryptOaep);

        var e = Assert.Throws<CryptographicException>(() => s_pair.Decrypt(cipher, decryptOaep));

        Assert.StartsWith("The cipher text does not decrypt with this 1024-bit key", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The three faults share one message, because a failed decryption does not tell which of them
    /// was the cause.
    /// </summary>
    [Theory]
    [InlineData("wrong key", true)]
    [InlineData("wrong key", false)]
    [InlineData("damaged", true)]
    [InlineData("damaged", false)]
    [InlineData("cut short", true)]
    public void AWrongKeyOrDamagedCipherTextIsAClearError(string fault, bool oaep)
    {
        var cipher = Convert.FromBase64String(s_other.Encrypt("secret", oaep));
        if (fault == "damaged")
            cipher[40] ^= 0x01;
        if (fault == "cut short")
            cipher = cipher[..100];
        var raw = Convert.ToBase64String(fault == "wrong key" ? Convert.FromBase64String(s_other.Encrypt("secret", oaep)) : cipher);
        // Damaged cipher texts go to the pair they were made for, so the damage is the only
        // possible cause of the failure.
        var helper = fault == "wrong key" ? s_pair : s_other;

        var e = Assert.Throws<CryptographicException>(() => helper.Decrypt(raw, oaep));

        Assert.Equal(
            $"The cipher text does not decrypt with this 1024-bit key and {(oaep ? "OAEP" : "PKCS#1 v1.5")} padding: it is damaged, or made with another key or padding.",
            e.Message);
    }

    /// <summary>
    /// The two sizes are one byte over the limits of 86 and 117 that the round trips accept, which
    /// pins the border from both sides.
    /// </summary>
    [Fact]
    public void BadInputsAreClearErrors()
    {
        Assert.Equal("The cipher text is not Base64.", Assert.Throws<FormatException>(() => s_pair.Decrypt("***", fOAEP: true)).Message);
        Assert.Equal(
            "The text is 87 bytes in UTF-8; a 1024-bit key with OAEP padding encrypts at most 86.",
            Assert.Throws<CryptographicException>(() => s_pair.Encrypt(new string('x', 87), fOAEP: true)).Message);
        Assert.Equal(
            "The text is 118 bytes in UTF-8; a 1024-bit key with PKCS#1 v1.5 padding encrypts at most 117.",
            Assert.Throws<CryptographicException>(() => s_pair.Encrypt(new string('x', 118), fOAEP: false)).Message);
        // No text, an element that is not closed, a modulus that is not Base64, and no XML at all:
        // different parsing failures that must come out as one exception type with one opening.
        foreach (var text in new[] { "", "<RSAKeyValue>", "<RSAKeyValue><Modulus>!!</Modulus></RSAKeyValue>", "not xml" })
        {
            var e = Assert.Throws<CryptographicException>(() => new RSAHelper().SetPublicKey(text));
            Assert.StartsWith("The key text is not an RSA key in the XML form: ", e.Message, StringComparison.Ordinal);
        }
    }
}
