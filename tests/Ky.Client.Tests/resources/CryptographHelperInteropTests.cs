/*
 * Compares CryptographHelper with the openssl tool for the three AES key lengths, in both
 * directions. One OpenSslEnc fixture is shared by the cases.
 */
using Ky.Client.Tests.Interop;
using Ky.Resources;

namespace Ky.Client.Tests.Resources;

public sealed class CryptographHelperInteropTests(OpenSslEnc openssl) : IClassFixture<OpenSslEnc>
{
    [Theory]
    [InlineData(16, 0)]
    [InlineData(16, 1)]
    [InlineData(16, 16)]
    [InlineData(16, 1000)]
    [InlineData(24, 33)]
    [InlineData(32, 0)]
    [InlineData(32, 15)]
    [InlineData(32, 3000)]
    public void OursEqualsOpenSslAndEachReadsTheOther(int keyLength, int plainLength)
    {
        // The seed comes from both lengths, such as 161000 for 16 and 1000, so a failing case
        // repeats with the same bytes.
        var random = new System.Random(keyLength * 10_000 + plainLength);
        var key = new byte[keyLength];
        var iv = new byte[16];
        var plain = new byte[plainLength];
        random.NextBytes(key);
        random.NextBytes(iv);
        random.NextBytes(plain);

        var ours = CryptographHelper.Encrypt(plain, key, iv);
        var theirs = openssl.Encrypt(plain, key, iv);

        // Equal bytes can be demanded because key, IV and padding leave nothing to chance.
        Assert.Equal(theirs, ours);
        Assert.Equal(plain, openssl.Decrypt(ours, key, iv));
        Assert.Equal(plain, CryptographHelper.Decrypt(theirs, key, iv));
    }
}
