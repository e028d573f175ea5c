/*
 * Pins down the order in which PathUtil looks for a bundle. A copy in the data folder comes first,
 * then a name in the package list, and with language folders on, the Chinese folder is tried after
 * the current language. If nothing is found, a package path is still returned. Each test starts an
 * English session, places files under Data or names in the package list, and compares the result
 * with paths under Data and Content.
 */
using Ky.Boot;
using Ky.Engine.Platform;
using Ky.HotUpdate;
using Ky.Resources;
using Ky.Util;

namespace Ky.Client.Tests.HotUpdate;

public sealed class PathUtilTests : IDisposable
{
    readonly ClientSession m_session = new(SystemLanguage.English);

    public void Dispose() => m_session.Dispose();

    /// <summary>
    /// The names carry a leading slash here, although the lookups are called without one. A name
    /// given twice would throw in ToDictionary.
    /// </summary>
    static void PackageLists(params string[] names) =>
        ResourceManager.setApkAssetDic(names.ToDictionary(n => n, n => new AssetConfig(n, 1, "md5")));

    void OpenLanguageFolders()
    {
        GameConfig.localConfig.openLocalization = true;
        // Confirms the setup: were the language folder not "/en/", the fallback tests could pass
        // for the wrong reason.
        Assert.Equal("/en/", AbLanguageManager.GetCurLanguageDir());
    }

    [Fact]
    public void ADownloadedCopyWinsOverThePackageOne()
    {
        ClientSession.WriteFile(m_session.Data, "/ui/main.u3d");
        // The bundle is in both places, so the result shows which one takes precedence.
        PackageLists("/ui/main.u3d");

        var path = PathUtil.GetAssetBundleFilePathEx("ui/main.u3d", out var inPackage);

        Assert.Equal(m_session.Data + "/ui/main.u3d", path);
        Assert.False(inPackage);
    }

    [Fact]
    public void ThePackageListIsTrustedWithoutTheFile()
    {
        // No file is written under Content. The name in the list is enough, as package files are
        // not checked on disk.
        PackageLists("/ui/main.u3d");

        var path = PathUtil.GetAssetBundleFilePathEx("ui/main.u3d", out var inPackage);

        Assert.Equal(m_session.Content + "/ui/main.u3d", path);
        Assert.True(inPackage);
    }

    [Fact]
    public void ABundleFoundNowhereStillGetsThePackagePath()
    {
        var path = PathUtil.GetAssetBundleFilePathEx("a.u3d", out var inPackage);

        Assert.Equal(m_session.Content + "/a.u3d", path);
        // The flag is true even though the package does not list the bundle, so it does not prove
        // that the file exists.
        Assert.True(inPackage);
    }

    [Fact]
    public void AMissingLanguageBundleFallsBackToTheDownloadedChineseOne()
    {
        OpenLanguageFolders();
        // No English copy exists, downloaded or listed, so the search goes on to the "zh" folder.
        ClientSession.WriteFile(m_session.Data, "/zh/ui/main.u3d");

        var path = PathUtil.GetAssetBundleFilePathEx("ui/main.u3d", out var inPackage);

        Assert.Equal(m_session.Data + "/zh/ui/main.u3d", path);
        Assert.False(inPackage);
    }

    [Fact]
    public void TheLanguageBundleInThePackageListComesBeforeTheChineseFallback()
    {
        OpenLanguageFolders();
        // The downloaded Chinese copy would be a valid result, but the current language is
        // searched completely, package list included, before the fallback begins.
        ClientSession.WriteFile(m_session.Data, "/zh/ui/main.u3d");
        PackageLists("/en/ui/main.u3d");

        Assert.Equal(m_session.Content + "/en/ui/main.u3d", PathUtil.GetAssetBundleFilePath("ui/main.u3d"));
    }

    [Fact]
    public void WithoutAnyCopyTheChinesePackagePathIsGiven()
    {
        OpenLanguageFolders();

        var path = PathUtil.GetAssetBundleFilePathEx("ui/main.u3d", out var inPackage);

        // With language folders on, the last resort is the Chinese package path and not the
        // English one.
        Assert.Equal(m_session.Content + "/zh/ui/main.u3d", path);
        Assert.True(inPackage);
    }

    [Fact]
    public void TheDebugSwitchReadsTheDebugTree()
    {
        GameUtil.isDebug = true;
        ClientSession.WriteFile(m_session.Data, "//debug/a.u3d");

        // The double slash is part of the expected text. File systems read it as one, but these
        // paths are compared as strings.
        Assert.Equal(m_session.Data + "//debug", PathUtil.AssetLocalPath);
        Assert.Equal(m_session.Data + "//debug/a.u3d", PathUtil.GetAssetBundleFilePath("a.u3d"));
        Assert.Equal("debug/Android", PathUtil.GetPlatformFolderForAssetBundles());
    }

    [Fact]
    public void TheFullPathIsAFileUrlOfTheCopyThatExists()
    {
        // Only this file exists. The other two names get package URLs without being present
        // anywhere.
        ClientSession.WriteFile(m_session.Data, "/local.txt");

        Assert.Equal("file://" + m_session.Data + "/local.txt", PathUtil.GetFileFullPath("/local.txt"));
        Assert.Equal("file://" + m_session.Content + "/package.txt", PathUtil.GetFileFullPath("/package.txt"));
        Assert.Equal("file://" + m_session.Content + "/a.u3d", PathUtil.GetAssetFullPath("a.u3d"));
    }

    [Fact]
    public void AResultThatAlreadyHoldsASchemeGetsNoSecondOne()
    {
        Assert.Equal(m_session.Content + "/jar:file://a.u3d", PathUtil.GetFileFullPath("/jar:file://a.u3d"));
    }

    [Theory]
    [InlineData(false, SystemLanguage.Chinese, "a.u3d")]
    [InlineData(true, SystemLanguage.Chinese, "zh/a.u3d")]
    [InlineData(true, SystemLanguage.ChineseTraditional, "tc/a.u3d")]
    public void TheRealNameCarriesTheLanguageFolderWithoutItsLeadingSlash(bool languageFolders, SystemLanguage language, string expected)
    {
        GameConfig.localConfig.openLocalization = languageFolders;

        Assert.Equal(expected, PathUtil.GetAssetRealNameByLang("a.u3d", language));
        // This overload takes no language and uses the session's, which is English, whatever
        // language the case names.
        Assert.Equal(languageFolders ? "en/a.u3d" : "a.u3d", PathUtil.GetAssetRealName("a.u3d"));
    }

    /// <summary>
    /// Only a dot in the last path part starts an extension, so "a.b/main" gets its version at the
    /// end. Of several dots the last one counts: "x.tar.gz" becomes "x.tar_1.gz".
    /// </summary>
    [Theory]
    [InlineData("ui/main.u3d", "3", "ui/main_3.u3d")]
    [InlineData("a.b/main", "7", "a.b/main_7")]
    [InlineData("noext", "2", "noext_2")]
    [InlineData("x.tar.gz", "1", "x.tar_1.gz")]
    public void TheVersionGoesBeforeTheExtension(string name, string version, string expected)
    {
        Assert.Equal(expected, PathUtil.AddVersion2FileName(name, version));
    }

    [Fact]
    public void TheAssetPathAndTheRemotePath()
    {
        Assert.Equal("/a.u3d", PathUtil.GetAssetPath("a.u3d"));
        Assert.Equal("Android1001/a.u3d", PathUtil.GetRemoteAssetPath("a.u3d"));
        // Switched on halfway, so the same call is seen first without and then with the language
        // folder.
        OpenLanguageFolders();
        Assert.Equal("/en/a.u3d", PathUtil.GetAssetPath("a.u3d"));
    }
}
