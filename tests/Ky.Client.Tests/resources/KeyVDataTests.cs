/*
 * Checks that instantiating a KeyVData gives a new object with equal KEY, IV and version, whose
 * arrays are its own.
 */
using Ky.Engine.Assets;
using Ky.Resources;

namespace Ky.Client.Tests.Resources;

public sealed class KeyVDataTests
{
    [Fact]
    public void InstantiateCopiesKeyIvAndVersion()
    {
        var original = ScriptableObject.CreateInstance<KeyVData>();
        original.KEY = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
        original.IV = Enumerable.Range(100, 16).Select(i => (byte)i).ToArray();
        original.version = "2";

        var copy = Object.Instantiate(original);

        Assert.NotSame(original, copy);
        Assert.Equal(original.KEY, copy.KEY);
        Assert.Equal(original.IV, copy.IV);
        Assert.Equal("2", copy.version);
        // Equal compared the bytes; NotSame shows that writing to the copy's arrays cannot change
        // the original.
        Assert.NotSame(original.KEY, copy.KEY);
        Assert.NotSame(original.IV, copy.IV);
    }
}
