/*
 * Checks the application-wide settings: their defaults, how Configure validates and applies them,
 * the folders derived from them, quitting and the device language. The state is static and
 * outlives a test, so it is reset before and after each one. Tests that need a folder use a
 * temporary one, and the log is captured so that errors can be asserted. Tests that change
 * environment variables or the culture put them back themselves.
 */
using System.Globalization;
using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    readonly TempFolder m_folder = new();
    readonly LogCapture m_log = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one and clears what
    /// other test classes may have left.
    /// </summary>
    public ApplicationTests() => Application.Reset();

    /// <summary>
    /// Resets first, so that the settings no longer point into the temporary folder when it is
    /// disposed and anything logged meanwhile is still captured.
    /// </summary>
    public void Dispose()
    {
        Application.Reset();
        m_log.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void DefaultsDescribeThisProcess()
    {
        Assert.Equal("com.ky.game", Application.identifier);
        Assert.Equal("1.0.0", Application.version);
        Assert.Equal("Ky", Application.productName);
        Assert.Equal(-1, Application.targetFrameRate);
        Assert.False(Application.isPlaying);
        Assert.True(Application.isFocused);
        Assert.False(Application.isQuitRequested);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), Application.contentPath);
        // BaseDirectory ends with a separator and dataPath does not, so one is added before
        // comparing.
        Assert.Equal(AppContext.BaseDirectory, Application.dataPath + Path.DirectorySeparatorChar);
        var expected = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
            : RuntimePlatform.LinuxPlayer;
        Assert.Equal(expected, Application.platform);
    }

    [Fact]
    public void TheDefaultDataFolderFollowsTheIdentifierAndIsCreatedOnFirstUse()
    {
        // Keeps the test out of the real user folder where the data folder comes from this variable.
        using var dataHome = new EnvironmentVariableOverride("XDG_DATA_HOME", m_folder.Path);
        // Sets the identifier alone, so the data folder has to be derived from it.
        Application.Configure(new ApplicationSettings { Identifier = "com.test.default-data" });
        // DoNotVerify returns the path even if the folder does not exist yet; by default the
        // result would then be empty and the expected path wrong.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var expected = Path.Combine(local, "Ky", "com.test.default-data");
        // Must be read before persistentDataPath, whose first use creates the folder. Taken after
        // Configure, it also shows that setting an identifier creates nothing.
        var existedBefore = Directory.Exists(expected);

        Assert.Equal(expected, Application.persistentDataPath);
        Assert.True(Directory.Exists(expected));
        Assert.False(existedBefore);
    }

    [Fact]
    public void ConfigureOverridesOnlyWhatIsSetAndCreatesTheDataFolder()
    {
        // Two levels deep, so the missing parent has to be created too. Unlike the default folder,
        // one given explicitly exists as soon as Configure returns.
        var data = m_folder.File("data/nested");
        Application.Configure(new ApplicationSettings { Identifier = "com.test.app", PersistentDataPath = data });
        Assert.True(Directory.Exists(data));

        // Leaves out the identifier and the data path, which must keep their values from the first
        // call.
        Application.Configure(new ApplicationSettings
        {
            ContentPath = m_folder.File("content"),
            Version = "2.3.4",
            ProductName = "Test Game",
            Platform = RuntimePlatform.Android,
        });

        Assert.Equal("com.test.app", Application.identifier);
        Assert.Equal(data, Application.persistentDataPath);
        Assert.Equal(m_folder.File("content"), Application.contentPath);
        Assert.Equal("2.3.4", Application.version);
        Assert.Equal("Test Game", Application.productName);
        Assert.Equal(RuntimePlatform.Android, Application.platform);
    }

    [Fact]
    public void RelativeFoldersAreTakenFromTheCurrentFolder()
    {
        Application.Configure(new ApplicationSettings { ContentPath = "some/content" });

        // The path is made absolute when configured or read; the folder need not exist.
        Assert.Equal(Path.GetFullPath("some/content"), Application.contentPath);
    }

    /// <summary>
    /// Each entry breaks one setting and leaves the rest null, which means not set. The identifier
    /// becomes a folder name in the default data path, so a separator or ".." in it would lead to
    /// another folder.
    /// </summary>
    public static TheoryData<ApplicationSettings> InvalidSettings() => new()
    {
        new ApplicationSettings { Identifier = "" },
        new ApplicationSettings { Identifier = "com/test" },
        new ApplicationSettings { Identifier = ".." },
        new ApplicationSettings { Version = " " },
        new ApplicationSettings { ProductName = "" },
        new ApplicationSettings { PersistentDataPath = "" },
        new ApplicationSettings { ContentPath = "bad\0path" },
        new ApplicationSettings { Platform = (RuntimePlatform)3 },
    };

    [Theory]
    [MemberData(nameof(InvalidSettings))]
    public void InvalidSettingsThrowAndChangeNothing(ApplicationSettings invalid)
    {
        // The content path has no fixed default to compare with, as it depends on where the tests
        // run.
        var before = Application.contentPath;

        // A valid setting beside the invalid one must not be applied either.
        var e = Assert.ThrowsAny<ArgumentException>(() => Application.Configure(invalid with { Version = invalid.Version ?? "9.9" }));

        // The exception names the parameter of Configure, whichever property was wrong. ThrowsAny
        // also accepts subclasses of ArgumentException.
        Assert.Equal("settings", e.ParamName);
        // Where the version was null, a valid "9.9" was passed along with the bad setting. Still
        // reading 1.0.0 shows that nothing is applied before everything has been checked.
        Assert.Equal("1.0.0", Application.version);
        Assert.Equal("com.ky.game", Application.identifier);
        Assert.Equal(before, Application.contentPath);
    }

    [Fact]
    public void AFolderThatCannotBeCreatedIsLoggedNotThrown()
    {
        // A file stands where the parent folder would have to be, so creating the folder must
        // fail.
        File.WriteAllText(m_folder.File("file"), "");
        var impossible = m_folder.File("file/data");

        Application.Configure(new ApplicationSettings { PersistentDataPath = impossible });

        // The path is kept even though the folder could not be made; the failure shows up as a
        // single error naming the path.
        Assert.Equal(impossible, Application.persistentDataPath);
        Assert.Contains(impossible, Assert.Single(m_log.Of(LogType.Error)));
    }

    [Fact]
    public void TheCacheFolderIsUnderTheTemporaryFolderAndPerIdentifier()
    {
        // Keeps the test inside its own folder where the temporary folder comes from these variables.
        using var unixTemp = new EnvironmentVariableOverride("TMPDIR", m_folder.Path);
        using var windowsTemp = new EnvironmentVariableOverride("TMP", m_folder.Path);
        Application.Configure(new ApplicationSettings { Identifier = "com.test.cache" });

        var cache = Application.temporaryCachePath;

        // GetTempPath reads TMPDIR on Unix and TMP on Windows, so the expected root follows the
        // overrides above.
        Assert.StartsWith(Path.GetTempPath(), cache);
        Assert.Equal("com.test.cache", Path.GetFileName(cache));
        Assert.True(Directory.Exists(cache));
        // Changing nothing but the identifier must give another folder, so that two games do not
        // share a cache.
        Application.Configure(new ApplicationSettings { Identifier = "com.test.other" });
        Assert.NotEqual(cache, Application.temporaryCachePath);
    }

    [Fact]
    public void QuitRaisesTheRequestOnce()
    {
        var raised = 0;
        // The event is static; the Reset in Dispose removes this listener again.
        Application.QuitRequested += () => raised++;

        Application.Quit();
        Application.Quit();

        Assert.True(Application.isQuitRequested);
        // The second Quit finds the request already made and does not raise the event again.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void ResetRestoresTheDefaultsAndDropsQuitListeners()
    {
        var raised = 0;
        Application.QuitRequested += () => raised++;
        // Moves every value checked below away from its default, so that a setting Reset forgot
        // would show.
        Application.Configure(new ApplicationSettings
        {
            PersistentDataPath = m_folder.Path,
            ContentPath = m_folder.Path,
            Identifier = "com.test.reset",
            Version = "3",
            ProductName = "Other",
            Platform = RuntimePlatform.WebGLPlayer,
        });
        Application.targetFrameRate = 30;
        Application.isPlaying = true;
        Application.isFocused = false;
        Application.Quit();

        Application.Reset();
        // The Quit before the reset counted one; this one must not reach the listener, so the
        // count stays at 1.
        Application.Quit();

        Assert.Equal(1, raised);
        Assert.Equal("com.ky.game", Application.identifier);
        Assert.Equal("1.0.0", Application.version);
        Assert.Equal("Ky", Application.productName);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), Application.contentPath);
        // The default depends on the machine running the test, so it is enough that the configured
        // value is gone.
        Assert.NotEqual(RuntimePlatform.WebGLPlayer, Application.platform);
        Assert.Equal(-1, Application.targetFrameRate);
        Assert.False(Application.isPlaying);
        Assert.True(Application.isFocused);
    }

    /// <summary>
    /// Chinese is split by script, whether it is written out (Hans, Hant) or follows from the
    /// region (CN, TW). A language without a match and the invariant culture, whose name is empty,
    /// both give Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("fi-FI", SystemLanguage.Finnish)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("vi-VN", SystemLanguage.Vietnamese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void TheDeviceLanguageIsThatOfTheCulture(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, CultureLanguage.Of(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void TheDeviceLanguageFollowsTheUserCultureUntilConfigured()
    {
        // Restored in the finally block, as other tests that run on this thread would otherwise
        // see Japanese.
        var before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("ja-JP");
            Assert.Equal(SystemLanguage.Japanese, Application.systemLanguage);

            // A configured language wins over the culture, which is still Japanese here.
            Application.Configure(new ApplicationSettings { SystemLanguage = SystemLanguage.Thai });
            Assert.Equal(SystemLanguage.Thai, Application.systemLanguage);

            // Drops the configured language, so the culture decides again.
            Application.Reset();
            Assert.Equal(SystemLanguage.Japanese, Application.systemLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }

    [Fact]
    public void ALanguageOutsideTheEnumerationIsRefused()
    {
        // The cast makes a value that the enumeration does not name; the compiler lets it through,
        // so Configure has to check the range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Application.Configure(new ApplicationSettings { SystemLanguage = (SystemLanguage)43 }));
        Assert.NotEqual((SystemLanguage)43, Application.systemLanguage);
    }
}
