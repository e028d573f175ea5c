using Ky.App;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Scripting.Binding;
using Ky.Scripting.Tests.Fixtures;

namespace Ky.Scripting.Tests.Support;

/// <summary>A headless host over a temporary data folder and a Lua state with the engine and test types bound; one per test.</summary>
public abstract class ScriptFixture : IDisposable
{
    /// <summary>Where the Lua behaviour files are, beside the test assembly.</summary>
    public static readonly string LuaFolder = Path.Combine(AppContext.BaseDirectory, "lua");

    /// <summary>The test types: those marked [LuaBind], a closed generic one, a bound list type, and <c>Ky</c> over the test's host.</summary>
    public static readonly IReadOnlyList<Type> TestTypes = [.. LuaBindAttribute.TypesIn(typeof(Counter).Assembly), typeof(Grid<TileType>), typeof(List<Counter>), typeof(ScriptHost)];

    readonly string m_dataFolder;

    protected ScriptFixture()
    {
        m_dataFolder = Directory.CreateTempSubdirectory("ky-lua-test-").FullName;
        Host = new HeadlessHost(new ApplicationSettings { PersistentDataPath = m_dataFolder, ContentPath = m_dataFolder });
        Log.ConsoleLevel = LogLevel.Off;
        ScriptHost.Host = Host;
        Lua = NewState(raisesInLua: false);
        Counter.Created = 0;
    }

    /// <summary>
    /// A state like <see cref="Lua"/> (confined unless <paramref name="profile"/> opens more); with
    /// <paramref name="raisesInLua"/> its bound calls raise their errors through the Lua wrapper.
    /// </summary>
    protected LuaState NewState(bool raisesInLua, LuaProfile profile = LuaProfile.Confined)
    {
        var state = new LuaState(profile) { PrintHandler = Printed.Add, ScriptLoader = LoadScript, RaisesInLua = raisesInLua };
        state.Bind([.. EngineBindings.Types, .. TestTypes]);
        // A light userdata, which no standard library hands a script, for the tests of hostile values.
        state.Lua.PushLightUserData(1);
        state.Lua.SetGlobal("a_light_userdata");
        return state;
    }

    protected HeadlessHost Host { get; }

    protected LuaState Lua { get; }

    /// <summary>What Lua printed, line by line.</summary>
    protected List<string> Printed { get; } = new();

    /// <summary>Scripts by dotted name from the Lua folder ("support.testing" is lua/support/testing.lua).</summary>
    static byte[]? LoadScript(string name)
    {
        var path = Path.Combine(LuaFolder, name.Replace('.', '/') + ".lua");
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public void Dispose()
    {
        Keeper.Clear();
        ScriptHost.Host = null;
        Lua.Dispose();
        Host.Dispose();
        Log.ConsoleLevel = LogLevel.Info;
        try
        {
            Directory.Delete(m_dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
        GC.SuppressFinalize(this);
    }
}
