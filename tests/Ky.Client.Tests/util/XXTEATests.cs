/*
 * Pins the format and the edge cases of XXTEA without needing node: fixed vectors through the
 * overloads, the length word at the end of the data, the handling of keys, and the answers to bad
 * input. Data that does not decrypt gives null, whereas null arguments and malformed Base64 throw.
 * EncipherWords builds cipher texts that Encrypt itself would not make, by calling the word-level
 * ReadKey and Encipher directly.
 */
using System.Buffers.Binary;
using System.Text;
using Ky.Util;

namespace Ky.Client.Tests.Util;

public sealed class XXTEATests
{
    const string Key = "tiblok";

    // Computed once with the npm package xxtea-node 1.1.5, so the main path stays pinned where node is absent.
    public static TheoryData<string, string, string> FixedVectors => new()
    {
        { "abcd", "tiblok", "80F1DF668C334123" },
        { "abcdefg", "tiblok", "C5C9A582ECD02D51F7D6EF8A" },
        { "内容更新", "0123456789abcdef密钥", "6F9F9566EC68644E008AA7015C060A18" },
    };

    [Theory]
    [MemberData(nameof(FixedVectors))]
    public void EveryOverloadGivesTheFixedVectorAndReadsItBack(string plain, string key, string hex)
    {
        // One expected value serves the string, byte and Base64 forms, so an overload that encoded
        // its text or key differently would stand out.
        var expected = Convert.FromHexString(hex);
        var plainBytes = Encoding.UTF8.GetBytes(plain);
        Assert.Equal(expected, XXTEA.Encrypt(plain, key));
        Assert.Equal(expected, XXTEA.Encrypt(plainBytes, key));
        Assert.Equal(expected, XXTEA.Encrypt(plainBytes, Encoding.UTF8.GetBytes(key)));
        Assert.Equal(Convert.ToBase64String(expected), XXTEA.EncryptToBase64String(plain, key));
        Assert.Equal(Convert.ToBase64String(expected), XXTEA.EncryptToBase64String(plainBytes, key));
        Assert.Equal(plainBytes, XXTEA.Decrypt(expected, key));
        Assert.Equal(plainBytes, XXTEA.Decrypt(expected, Encoding.UTF8.GetBytes(key)));
        Assert.Equal(plainBytes, XXTEA.DecryptBase64String(Convert.ToBase64String(expected), key));
        Assert.Equal(plain, XXTEA.DecryptToString(expected, key));
        Assert.Equal(plain, XXTEA.DecryptBase64StringToString(Convert.ToBase64String(expected), key));
    }

    /// <summary>
    /// The text is filled up to whole 4-byte words and one word with its length follows: 5 bytes
    /// become 8 + 4 = 12, and 1001 become 1004 + 4 = 1008. A text of 4 bytes needs no filling and
    /// gives 8.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(3, 8)]
    [InlineData(4, 8)]
    [InlineData(5, 12)]
    [InlineData(7, 12)]
    [InlineData(8, 12)]
    [InlineData(1001, 1008)]
    public void CiphertextIsWholeWordsPlusALengthWordAndDecryptsBack(int length, int encryptedLength)
    {
        var plain = new byte[length];
        new System.Random(length).NextBytes(plain);

        var encrypted = XXTEA.Encrypt(plain, Key);

        Assert.Equal(encryptedLength, encrypted.Length);
        Assert.Equal(plain, XXTEA.Decrypt(encrypted, Key));
    }

    /// <summary>
    /// Empty input gets no length word, so the output is really empty and not 4 bytes long.
    /// Decrypting it gives an empty result, not the null that marks a failure.
    /// </summary>
    [Fact]
    public void EmptyInputGivesEmptyOutput()
    {
        Assert.Empty(XXTEA.Encrypt(Array.Empty<byte>(), Key));
        Assert.Empty(XXTEA.Encrypt("", Key));
        Assert.Equal("", XXTEA.EncryptToBase64String("", Key));
        Assert.Equal(Array.Empty<byte>(), XXTEA.Decrypt(Array.Empty<byte>(), Key));
        Assert.Equal(Array.Empty<byte>(), XXTEA.DecryptBase64String("", Key));
        Assert.Equal("", XXTEA.DecryptToString(Array.Empty<byte>(), Key));
    }

    // One word is not deciphered: read as a length word it fits only as zero, which is the empty plain text.
    [Theory]
    [InlineData(new byte[] { 0 }, true)]
    [InlineData(new byte[] { 0, 0, 0 }, true)]
    [InlineData(new byte[] { 0, 0, 0, 0 }, true)]
    [InlineData(new byte[] { 1 }, false)]
    [InlineData(new byte[] { 0, 0, 0, 0x80 }, false)]
    public void OneWordIsEmptyWhenZeroAndNoCiphertextOtherwise(byte[] data, bool empty)
    {
        // Inputs shorter than 4 bytes count as one word too. The last case has only its highest
        // byte set, so a check that looked at the low bytes alone would take it for zero.
        var plain = XXTEA.Decrypt(data, Key);
        if (empty)
            Assert.Equal(Array.Empty<byte>(), plain);
        else
            Assert.Null(plain);
    }

    // Three words: the length word is valid only if it ends inside the second word, at plain bytes 5 to 8.
    [Theory]
    [InlineData(0u, false)]
    [InlineData(4u, false)]
    [InlineData(5u, true)]
    [InlineData(8u, true)]
    [InlineData(9u, false)]
    [InlineData(uint.MaxValue, false)]
    public void TheLengthWordMustFitTheWordCount(uint lengthWord, bool valid)
    {
        // Read in little-endian order, the first two words are the bytes of abcd and efgh. The
        // third takes the place of the length that Encrypt would have written.
        var encrypted = EncipherWords([0x64636261, 0x68676665, lengthWord], Key);

        var plain = XXTEA.Decrypt(encrypted, Key);

        // With a length of 5 the result is abcde. The bytes of fgh behind it are not zero and are
        // still accepted, so the filling is not checked.
        if (valid)
            Assert.Equal("abcdefgh"u8[..(int)lengthWord].ToArray(), plain);
        else
            Assert.Null(plain);
    }

    [Fact]
    public void AWrongKeyGivesNull()
    {
        var encrypted = XXTEA.Encrypt("abcdefgh", Key);

        // A key that is one letter short and one that differs only in case both fail. The caller
        // learns of it through null, not through an exception.
        Assert.Null(XXTEA.Decrypt(encrypted, "tiblo"));
        Assert.Null(XXTEA.DecryptToString(encrypted, "Tiblok"));
    }

    /// <summary>
    /// The first pair sets a key of exactly 16 bytes against a longer one; the second sets two long
    /// keys against each other that differ only after the 16th byte.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef", "0123456789abcdef and more")]
    [InlineData("0123456789abcdef and one tail", "0123456789abcdef and another")]
    public void OnlyTheFirstSixteenKeyBytesCount(string key, string sameKey)
    {
        var plain = Encoding.UTF8.GetBytes("one block of content");

        Assert.Equal(XXTEA.Encrypt(plain, key), XXTEA.Encrypt(plain, sameKey));
        Assert.Equal(plain, XXTEA.Decrypt(XXTEA.Encrypt(plain, key), sameKey));
    }

    [Fact]
    public void AKeyIsCutAtItsSixteenthUtf8ByteEvenInsideACharacter()
    {
        // 8 characters of 3 bytes make 24 bytes, so the cut at 16 keeps five characters and one
        // byte of the sixth. Cutting by characters would give another key.
        const string key = "内容密钥内容密钥";
        var plain = Encoding.UTF8.GetBytes("content");

        Assert.Equal(XXTEA.Encrypt(plain, Encoding.UTF8.GetBytes(key)[..16]), XXTEA.Encrypt(plain, key));
    }

    [Theory]
    [InlineData("tiblok")]
    [InlineData("")]
    public void AShortKeyIsFilledWithZeroBytes(string key)
    {
        // The array starts out as zeros and the key is copied to its front, so the 6 bytes of
        // tiblok are followed by 10 zero bytes.
        var padded = new byte[16];
        Encoding.UTF8.GetBytes(key).CopyTo(padded, 0);
        var plain = Encoding.UTF8.GetBytes("content");

        Assert.Equal(XXTEA.Encrypt(plain, padded), XXTEA.Encrypt(plain, key));
    }

    /// <summary>
    /// The parameter name is checked along with the exception, so an overload that passes its
    /// arguments on must still report the name its own caller knows. The casts on null pick the
    /// overload.
    /// </summary>
    [Fact]
    public void NullArgumentsThrow()
    {
        // The 8 bytes here, and the Base64 text below that also decodes to 8, are well formed, so
        // the null is the only thing to complain about.
        byte[] bytes = [1, 2, 3, 4, 5, 6, 7, 8];
        var calls = new (string Parameter, Action Call)[]
        {
            ("data", () => XXTEA.Encrypt(null!, bytes)),
            ("key", () => XXTEA.Encrypt(bytes, (byte[])null!)),
            ("data", () => XXTEA.Encrypt((byte[])null!, Key)),
            ("key", () => XXTEA.Encrypt(bytes, (string)null!)),
            ("data", () => XXTEA.Encrypt((string)null!, Key)),
            ("key", () => XXTEA.Encrypt("text", null!)),
            ("data", () => XXTEA.EncryptToBase64String((byte[])null!, Key)),
            ("key", () => XXTEA.EncryptToBase64String("text", null!)),
            ("data", () => XXTEA.Decrypt(null!, bytes)),
            ("key", () => XXTEA.Decrypt(bytes, (byte[])null!)),
            ("key", () => XXTEA.Decrypt(bytes, (string)null!)),
            ("data", () => XXTEA.DecryptBase64String(null!, Key)),
            ("key", () => XXTEA.DecryptBase64String("AAAAAAAAAAA=", null!)),
            ("data", () => XXTEA.DecryptToString(null!, Key)),
            ("key", () => XXTEA.DecryptBase64StringToString("AAAAAAAAAAA=", null!)),
        };
        foreach (var (parameter, call) in calls)
            Assert.Equal(parameter, Assert.Throws<ArgumentNullException>(call).ParamName);
    }

    /// <summary>
    /// Wrong characters, a stray padding sign after a complete group, and a group of foreign signs.
    /// Bad Base64 must throw, so that it is not mistaken for the null of data that does not
    /// decrypt.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("QUJD=")]
    [InlineData("@@@@")]
    public void MalformedBase64ThrowsFormatException(string text)
    {
        Assert.Contains("not valid Base64", Assert.Throws<FormatException>(() => XXTEA.DecryptBase64String(text, Key)).Message);
        Assert.Contains("not valid Base64", Assert.Throws<FormatException>(() => XXTEA.DecryptBase64StringToString(text, Key)).Message);
    }

    /// <summary>
    /// Enciphers the words as they are, without adding a length word. The array is changed in
    /// place, so callers should pass one they no longer need.
    /// </summary>
    static byte[] EncipherWords(uint[] words, string key)
    {
        Span<uint> keyWords = stackalloc uint[4];
        XXTEA.ReadKey(Encoding.UTF8.GetBytes(key), keyWords);
        XXTEA.Encipher(words, keyWords);
        var bytes = new byte[words.Length * 4];
        // The words must be written in the same little-endian order in which Decrypt reads them,
        // or the test would feed it different words.
        for (var i = 0; i < words.Length; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4), words[i]);
        return bytes;
    }
}
