/*
 * Covers CryptographHelper without outside tools: AES-CBC encryption and decryption on byte
 * arrays, and the text encoding done by CryptString. Fixed vectors hold the output steady, round
 * trips cover lengths around block and chunk limits, and the remaining tests state which inputs
 * must throw. The shared key and IV are static, so a test that alters one works on a copy.
 */
using System.Security.Cryptography;
using System.Text;
using Ky.Resources;

namespace Ky.Client.Tests.Resources;

public sealed class CryptographHelperTests
{
    static readonly byte[] s_key = Convert.FromHexString("000102030405060708090A0B0C0D0E0F");
    static readonly byte[] s_iv = Convert.FromHexString("101112131415161718191A1B1C1D1E1F");

    // Computed once with openssl enc -aes-128-cbc / -aes-256-cbc -nosalt -K -iv, so the main path stays pinned.
    [Theory]
    [InlineData("000102030405060708090A0B0C0D0E0F", "101112131415161718191A1B1C1D1E1F", "1DDE70E98EB28B9E8BC2CFB822E28005")]
    [InlineData("000102030405060708090A0B0C0D0E0F101112131415161718191A1B1C1D1E1F", "202122232425262728292A2B2C2D2E2F", "37DD041546C398600286E85BCE2606C0")]
    public void KyContentGivesTheFixedVectorAndReadsItBack(string keyHex, string ivHex, string encryptedHex)
    {
        var key = Convert.FromHexString(keyHex);
        var iv = Convert.FromHexString(ivHex);
        var plain = "Ky content"u8.ToArray();

        Assert.Equal(Convert.FromHexString(encryptedHex), CryptographHelper.Encrypt(plain, key, iv));
        // Decrypts the fixed vector and not the result above, so a mistake made alike in both
        // directions cannot cancel out.
        Assert.Equal(plain, CryptographHelper.Decrypt(Convert.FromHexString(encryptedHex), key, iv));
    }

    // Lengths around the 16-byte block and the 1024-byte read chunk.
    [Theory]
    [InlineData(16, 0, 16)]
    [InlineData(16, 15, 16)]
    [InlineData(16, 16, 32)]
    [InlineData(24, 17, 32)]
    [InlineData(24, 1024, 1040)]
    [InlineData(32, 1025, 1040)]
    [InlineData(32, 5000, 5008)]
    public void EncryptedIsWholeBlocksWithPaddingAndDecryptsBack(int keyLength, int plainLength, int encryptedLength)
    {
        var key = new byte[keyLength];
        var plain = new byte[plainLength];
        new System.Random(plainLength).NextBytes(plain);
        new System.Random(keyLength).NextBytes(key);

        var encrypted = CryptographHelper.Encrypt(plain, key, s_iv);

        // Padding adds 1 to 16 bytes, so the length is (plain / 16 + 1) * 16: 15 gives 16, 16
        // gives 32, and 5000 gives 313 * 16 = 5008.
        Assert.Equal(encryptedLength, encrypted.Length);
        Assert.Equal(plain, CryptographHelper.Decrypt(encrypted, key, s_iv));
    }

    [Fact]
    public void AWrongKeyThrowsInsteadOfGivingGarbage()
    {
        var encrypted = CryptographHelper.Encrypt(Encoding.UTF8.GetBytes("content behind a key"), s_key, s_iv);
        // Cloned because the key array is shared by the other tests, and changing it in place
        // would break them.
        var wrongKey = (byte[])s_key.Clone();
        wrongKey[0] ^= 0x0F;

        // The exception comes from the padding check after decryption. Key, IV and text are all
        // fixed, so the outcome is the same on each run; keep them fixed.
        Assert.ThrowsAny<CryptographicException>(() => CryptographHelper.Decrypt(encrypted, wrongKey, s_iv));
    }

    /// <summary>
    /// AES takes keys of 16, 24 or 32 bytes and an IV of 16. Each row breaks just one of the two.
    /// </summary>
    [Theory]
    [InlineData(16, 15)]
    [InlineData(16, 17)]
    [InlineData(16, 0)]
    [InlineData(20, 16)]
    [InlineData(0, 16)]
    public void AWrongKeyOrIvLengthThrows(int keyLength, int ivLength)
    {
        var key = new byte[keyLength];
        var iv = new byte[ivLength];

        Assert.ThrowsAny<CryptographicException>(() => CryptographHelper.Encrypt([1, 2, 3], key, iv));
        // Sixteen bytes make one whole block, so the ciphertext length is not what causes the
        // exception.
        Assert.ThrowsAny<CryptographicException>(() => CryptographHelper.Decrypt(new byte[16], key, iv));
    }

    [Theory]
    [InlineData(15)]
    [InlineData(17)]
    public void CiphertextOfPartialBlocksThrows(int length) =>
        Assert.ThrowsAny<CryptographicException>(() => CryptographHelper.Decrypt(new byte[length], s_key, s_iv));

    [Fact]
    public void NullArgumentsThrow()
    {
        var bytes = new byte[16];
        // Each call has a single null argument, so the reported name can only be that one. The
        // names are compared exactly, including the capitals in "Key" and "IV", so renaming a
        // parameter breaks this test.
        var calls = new (string Parameter, Action Call)[]
        {
            ("encryptedBytes", () => CryptographHelper.Decrypt(null!, s_key, s_iv)),
            ("Key", () => CryptographHelper.Decrypt(bytes, null!, s_iv)),
            ("IV", () => CryptographHelper.Decrypt(bytes, s_key, null!)),
            ("plainBytes", () => CryptographHelper.Encrypt(null!, s_key, s_iv)),
            ("Key", () => CryptographHelper.Encrypt(bytes, null!, s_iv)),
            ("IV", () => CryptographHelper.Encrypt(bytes, s_key, null!)),
            ("source", () => CryptographHelper.CryptString(null!)),
        };
        foreach (var (parameter, call) in calls)
            Assert.Equal(parameter, Assert.Throws<ArgumentNullException>(call).ParamName);
    }

    /// <summary>
    /// The text is taken as UTF-8 and encoded as Base64, then the "=" padding is dropped and "/"
    /// becomes "-", while "+" stays. "???" gives Pz8/ and so Pz8-, and "ab" gives YWI= and so YWI.
    /// This differs from URL-safe Base64, where "-" stands for "+".
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "YWJj")]
    [InlineData("中", "5Lit")]
    [InlineData(">>>", "Pj4+")]
    [InlineData("ab", "YWI")]
    [InlineData("a", "YQ")]
    [InlineData("???", "Pz8-")]
    [InlineData("??", "Pz8")]
    [InlineData("\uFFFF", "77+-")]
    public void CryptStringIsBase64WithoutPaddingAndWithDashForSlash(string source, string expected) =>
        Assert.Equal(expected, CryptographHelper.CryptString(source));
}
