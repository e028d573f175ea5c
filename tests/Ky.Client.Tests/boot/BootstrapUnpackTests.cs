/*
 * Checks the unpacking of the encrypted bootstrap archive into the folder of the current version
 * and platform. WritePackedArchive puts an archive into the session's data folder,
 * GameBootstrap.UnpackBootstrapRes unpacks it, and the tests compare its result, the files under
 * Target and the log lines gathered by Record. A failed unpack must return false, leave Target
 * empty and say why in the log.
 */
using Ky.Boot;
using Ky.Client.Tests.Util;
using Ky.Engine.Core;
using Ky.Util;

namespace Ky.Client.Tests.Boot;

public sealed class BootstrapUnpackTests : IDisposable
{
    readonly ClientSession m_session = new();
    readonly List<(LogType Type, string Text)> m_logged = new();

    /// <summary>
    /// The field initializers run before this body, so messages logged while the session starts are
    /// not recorded.
    /// </summary>
    public BootstrapUnpackTests() => Log.MessageReceived += Record;

    public void Dispose()
    {
        // Unsubscribed first, so that what the session logs while it ends is not recorded and the
        // static event no longer holds this instance.
        Log.MessageReceived -= Record;
        m_session.Dispose();
    }

    void Record(string text, string stackTrace, LogType type) => m_logged.Add((type, text));

    /// <summary>
    /// The version code is written with the invariant culture: 1001 gives 1001/Android under the
    /// data folder.
    /// </summary>
    string Target => Path.Combine(m_session.Data, CurrentBundleVersion.versionCode.ToString(System.Globalization.CultureInfo.InvariantCulture), "Android");

    void WritePackedArchive(params (string Name, string Text)[] entries)
    {
        var plain = Path.Combine(m_session.Data, "plain.zip");
        Directory.CreateDirectory(m_session.Data);
        ArchiveTree.WriteRaw(plain, entries);
        // The bundle key serves twice, as the archive's file name and as its cipher key. Both must
        // match what the unpack uses, or it finds no archive or cannot read it.
        File.WriteAllBytes(Path.Combine(m_session.Data, CipherSettings.BundleKey + ".zip"), XXTEA.Encrypt(File.ReadAllBytes(plain), CipherSettings.BundleKey));
        File.Delete(plain);
    }

    [Fact]
    public void ThePackedArchiveUnpacksIntoThisVersionsPlatformFolder()
    {
        // A name ending in a slash is a folder entry; the last one holds no file and must still be
        // made.
        WritePackedArchive(("bootstrap/", ""), ("bootstrap/bootstrap.u3d", "bundle"), ("lua.u3d", "lua"), ("only/a/folder/", ""));

        Assert.True(GameBootstrap.UnpackBootstrapRes());

        // Enumerating a missing folder throws, so this also proves that the folder exists.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(Target, "only/a/folder")));
        Assert.False(File.Exists(Path.Combine(Target, "only/a/folder")));

        Assert.Equal("bundle", File.ReadAllText(Path.Combine(Target, "bootstrap/bootstrap.u3d")));
        Assert.Equal("lua", File.ReadAllText(Path.Combine(Target, "lua.u3d")));
        Assert.Empty(m_logged);
    }

    [Fact]
    public void AnEntryThatWouldLeaveTheFolderFailsTheUnpackAndWritesNothing()
    {
        // The good entry stands first: if entries were written as they are read, lua.u3d would be
        // left behind. Two steps up from the version's Android folder is the data folder, where
        // the escaped file is looked for below.
        WritePackedArchive(("lua.u3d", "lua"), ("../../escaped.u3d", "evil"));

        Assert.False(GameBootstrap.UnpackBootstrapRes());

        Assert.Empty(Directory.EnumerateFileSystemEntries(Target));
        Assert.False(File.Exists(Path.Combine(m_session.Data, "escaped.u3d")));
        Assert.Equal(
            [(LogType.Error, "The archive entry '../../escaped.u3d' is refused: it leaves the target folder. Nothing was unpacked."), (LogType.Log, "解压资源包失败.")],
            m_logged);
    }

    [Fact]
    public void AnArchiveThatIsNotZipFailsTheUnpack()
    {
        Directory.CreateDirectory(m_session.Data);
        // Encrypted with the right key, so that decryption succeeds and the Zip reader is what
        // fails.
        File.WriteAllBytes(Path.Combine(m_session.Data, CipherSettings.BundleKey + ".zip"), XXTEA.Encrypt("not a zip archive"u8.ToArray(), CipherSettings.BundleKey));

        Assert.False(GameBootstrap.UnpackBootstrapRes());

        Assert.Empty(Directory.EnumerateFileSystemEntries(Target));
        Assert.Equal(LogType.Error, m_logged[0].Type);
        // Just the start is compared; what follows the colon is left open.
        Assert.StartsWith("The archive is damaged or not a Zip archive: ", m_logged[0].Text, StringComparison.Ordinal);
        Assert.Equal((LogType.Log, "解压资源包失败."), m_logged[^1]);
    }
}
