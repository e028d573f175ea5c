/*
 * Checks the bundle key, a static setting: its default, that a value set is the value read, and
 * that null or empty throws and leaves the key as it was.
 */
using Ky.Util;

namespace Ky.Client.Tests.Util;

public sealed class CipherSettingsTests
{
    [Fact]
    public void TheBundleKeyStartsAsTheDefault()
    {
        Assert.Equal("tiblok", CipherSettings.DefaultBundleKey);
        Assert.Equal(CipherSettings.DefaultBundleKey, CipherSettings.BundleKey);
    }

    [Fact]
    public void ASetBundleKeyIsTheOneRead()
    {
        try
        {
            CipherSettings.BundleKey = "another key";
            Assert.Equal("another key", CipherSettings.BundleKey);
        }
        finally
        {
            // The key outlives the test, so without this reset the other tests would fail whenever
            // they ran later.
            CipherSettings.BundleKey = CipherSettings.DefaultBundleKey;
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void ANullOrEmptyBundleKeyIsRefusedAndTheOldOneStays(string? key)
    {
        Assert.ThrowsAny<ArgumentException>(() => CipherSettings.BundleKey = key!);
        Assert.Equal(CipherSettings.DefaultBundleKey, CipherSettings.BundleKey);
    }
}
