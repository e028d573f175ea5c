/*
 * Checks how a packed archive on disk is deciphered with XXTEA under CipherSettings.BundleKey, and
 * how a failure is reported. Each test writes its bytes into the session's data folder through
 * Archive and reads them back through DecryptAssetBundle. Meanwhile m_logged gathers the log
 * messages, which lets a test tell a silent null from a null that comes with an error.
 */
using System.Text;
using Ky.Engine.Core;
using Ky.Resources;
using Ky.Util;

namespace Ky.Client.Tests.Resources;

public sealed class DecryptAssetBundleTests : IDisposable
{
    readonly ClientSession m_session = new();
    readonly List<(LogType Type, string Text)> m_logged = new();

    public DecryptAssetBundleTests() => Log.MessageReceived += Record;

    public void Dispose()
    {
        // Log.MessageReceived is static, so a handler left on it would keep this instance alive
        // and go on recording during later tests.
        Log.MessageReceived -= Record;
        m_session.Dispose();
    }

    void Record(string text, string stackTrace, LogType type) => m_logged.Add((type, text));

    string Archive(byte[] bytes)
    {
        var path = Path.Combine(m_session.Data, CipherSettings.DefaultBundleKey + ".zip");
        Directory.CreateDirectory(m_session.Data);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void The_archive_deciphers_under_the_bundle_key_through_each_layer()
    {
        var plain = Encoding.UTF8.GetBytes("PK the packed bootstrap archive");
        var path = Archive(XXTEA.Encrypt(plain, CipherSettings.BundleKey));

        Assert.Equal(plain, AssetBundleManager.DecryptAssetBundle(path));
        Assert.Equal(plain, ResourceManager.Instance.DecryptAssetBundle(path));
        Assert.Equal(plain, ResourceManager.Instance.loader.DecryptAssetBundle(path));
        Assert.Empty(m_logged);
    }

    [Fact]
    public void A_changed_bundle_key_is_the_one_used()
    {
        var plain = Encoding.UTF8.GetBytes("archive");
        // Archive names the file after DefaultBundleKey, so the path stays the same and only the
        // cipher key changes.
        CipherSettings.BundleKey = "another key";
        var path = Archive(XXTEA.Encrypt(plain, "another key"));

        Assert.Equal(plain, AssetBundleManager.DecryptAssetBundle(path));
    }

    [Fact]
    public void An_empty_file_deciphers_to_no_bytes()
    {
        Assert.Equal([], AssetBundleManager.DecryptAssetBundle(Archive([]))!);
        Assert.Empty(m_logged);
    }

    [Fact]
    public void A_missing_file_gives_null_without_a_message()
    {
        Assert.Null(AssetBundleManager.DecryptAssetBundle(Path.Combine(m_session.Data, "nowhere.zip")));
        Assert.Empty(m_logged);
    }

    [Theory]
    [InlineData("other key")]
    [InlineData("truncated")]
    [InlineData("plain")]
    public void A_damaged_archive_gives_null_with_one_clear_error(string how)
    {
        var plain = Encoding.UTF8.GetBytes("PK the packed bootstrap archive, long enough to lose words");
        // The text is 58 bytes long, so 12 bytes of ciphertext are only its beginning. Since 12 is
        // a multiple of 4, the cut leaves whole 32-bit words, the unit XXTEA works on.
        var bytes = how switch
        {
            "other key" => XXTEA.Encrypt(plain, "not the key"),
            "truncated" => XXTEA.Encrypt(plain, CipherSettings.BundleKey)[..12],
            _ => plain,
        };
        var path = Archive(bytes);

        Assert.Null(AssetBundleManager.DecryptAssetBundle(path));

        Assert.Equal([(LogType.Error, $"The packed archive {path} cannot be deciphered: it is damaged, or enciphered under another key.")], m_logged);
    }
}
