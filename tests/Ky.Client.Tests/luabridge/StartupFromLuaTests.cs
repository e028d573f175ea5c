/*
 * Checks the start-up helpers as Lua sees them: configuration, language and path lookup, file and
 * device utilities, and logging. The constructor binds the engine and client types to a fresh
 * state beside a new session. Each test runs one script through Run and compares the returned
 * array, in which Lua integers appear as long.
 */
using Ky.Engine.Core;
using Ky.LuaBridge;
using Ky.Scripting;
using Ky.Scripting.Binding;

namespace Ky.Client.Tests.LuaBridge;

public sealed class StartupFromLuaTests : IDisposable
{
    readonly ClientSession m_session = new();
    readonly LuaState m_lua = new();

    public StartupFromLuaTests() => m_lua.Bind([.. EngineBindings.Types, .. ClientBindings.Types]);

    public void Dispose()
    {
        m_lua.Dispose();
        m_session.Dispose();
    }

    object?[] Run(string code) => m_lua.DoString(code, "startup-test");

    [Fact]
    public void LuaReadsAndWritesTheConfiguration()
    {
        var results = Run("""
            local config = GameConfig.localConfig
            config.platform = "steam"
            GameConfig.SetRemoteConfig("", "4")
            return GameConfig.localConfig.platform, config.Spid, CurrentBundleVersion.versionCode, CurrentBundleVersion.version,
                GameConfig.remoteConfig.subVersion, GameConfig.remoteConfig.resVersion, GameConfig.LocalSubVersionKey
            """);

        // The write through the local variable shows up in GameConfig.localConfig, so both refer
        // to one object. An empty sub-version is stored as "0", and the key contains the version
        // code 1001.
        Assert.Equal<object?>(["steam", "kvr", 1001L, "1.0.1", "0", "4", "Android1001_subVersion"], results);
    }

    [Fact]
    public void LuaChoosesTheLanguageAndFindsPaths()
    {
        var results = Run("""
            AbLanguageManager.LocalLanguage = SystemLanguage.ChineseTraditional
            return AbLanguageManager.LocalLanguage, AbLanguageManager.GetLanguageDir(SystemLanguage.Finnish), AbLanguageManager.ChangeLanguage(),
                PathUtil.Platform, PathUtil.AddVersion2FileName("ui/main.u3d", "3"), PathUtil.GetAssetPath("a.u3d"),
                PathUtil.GetAssetBundleFilePathEx("a.u3d")
            """);

        // Seven expressions give eight values: GetAssetBundleFilePathEx comes last, so Lua keeps
        // both its path and the true that follows it. The version goes before the extension,
        // turning main.u3d into main_3.u3d.
        Assert.Equal<object?>([41L, "/fu/", false, "Android", "ui/main_3.u3d", "/a.u3d", m_session.Content + "/a.u3d", true], results);
    }

    [Fact]
    public void LuaUsesTheGameAndDeviceUtilities()
    {
        var results = Run("""
            GameUtil.isDebug = true
            GameUtil.WriteStringFile("lua/note.txt", "from lua")
            return GameUtil.isDebug, GameUtil.md5("abc"), GameUtil.getGameVersion(), GameUtil.ReadFile("lua/note.txt"),
                GameUtil.UILayer, MobileUtil.GenCheckSum("\1\2"), MobileUtil.sdbm_hash(1, 2)
            """);

        // Both hash results follow the sdbm step, hash × 65599 + byte. The bytes 1 and 2 give
        // first 1, then 1 × 65599 + 2 = 65601, and sdbm_hash(1, 2) is that second step alone.
        Assert.Equal<object?>([true, "900150983cd24fb0d6963f7d28e17f72", "1.0.1.0000", "from lua", 5L, 65601L, 65601L], results);
    }

    [Fact]
    public void LuaWritesLinesFromATable()
    {
        var results = Run("""
            MobileUtil.WriteStringFile("lua/lines.txt", { "first", "second" })
            MobileUtil.WriteStringFile("lua/lines.txt", { "third" })
            return MobileUtil.DataPath
            """);

        // The second call appends instead of replacing, so "third" follows the first two lines.
        // DataPath must end with a separator, since the file name is joined straight onto it.
        Assert.Equal(["first", "second", "third"], File.ReadAllLines((string)results[0]! + "lua/lines.txt"));
    }

    [Fact]
    public void LuaLogsThroughTheFrontEndsAndTheFileLogger()
    {
        var warnings = new List<string>();
        void Record(string text, string stack, LogType type)
        {
            if (type == LogType.Warning)
                warnings.Add(text);
        }
        // The event is static and outlives the test, so the finally block has to take the handler
        // off even when an assertion fails.
        Log.MessageReceived += Record;
        try
        {
            // The log level is static as well, so the script reads ERROR back as 8 and then sets
            // 63, or other tests would run with the narrowed level.
            var results = Run("""
                Helper.LogWarning("careful")
                Helper.LogWarningFormat("{0} and {1}", "this", 2)
                KyDebug.Log("ignored")
                KyLib.Log.LoggerHelper.CurrentLogLevels = KyLib.Log.LogLevel.ERROR
                local levels = KyLib.Log.LoggerHelper.CurrentLogLevels
                KyLib.Log.LoggerHelper.CurrentLogLevels = 63
                ErrorReport.Sp():Close()
                return levels, FPS.Instance.gameFPS
                """);

            Assert.Equal<object?>([8L, ""], results);
            // Only warnings are collected, so the KyDebug line must not arrive as one. The Lua
            // number 2 is formatted as "2", without a decimal part.
            Assert.Equal(["careful", "this and 2"], warnings);
        }
        finally
        {
            Log.MessageReceived -= Record;
        }
    }
}
