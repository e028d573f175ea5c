using System.Diagnostics;
using Ky.LuaBridge;
using Ky.Scripting;

namespace Ky.Demo;

/// <summary>
/// The demo's Lua, started as the client starts it: the runtime manager on the shared object reads and deciphers the
/// built "lua.u3d" and runs "main", which binds "game.LuaGameManager" to the lifecycle bridge.
/// </summary>
internal static class DemoLua
{
    // The bundle is read off the main thread and arrives some frames later; a wait this long means it never will.
    static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Starts the runtime, running frames with <paramref name="runFrame"/> until "main" ran, with every line Lua prints
    /// handed to <paramref name="print"/>. Answers whether "main" ran; when it did not, the reason is one line on
    /// standard error (the runtime manager's logged error, or that the start never ended).
    /// </summary>
    public static bool Start(Action runFrame, Action<string> print)
    {
        var manager = KyLuaManager.Instance!;
        bool? started = null;
        manager.Init(null, result => started = result);
        if (manager.Runtime is { } runtime)
            runtime.PrintHandler = print;
        var clock = Stopwatch.StartNew();
        while (started is null && clock.Elapsed < s_patience)
            runFrame();
        if (started is null)
            Console.Error.WriteLine($"The demo's Lua did not start within {s_patience.TotalSeconds} s: the Lua bundle never arrived.");
        return started == true;
    }

    /// <summary>
    /// Has the game manager connect the game client to the demo game server on 127.0.0.1:<paramref name="port"/>; a
    /// game manager without a "JoinGameServer" (content that is not the demo's) stays off the server.
    /// </summary>
    public static void JoinGameServer(int port)
    {
        var game = GameManagerTable();
        if (game["JoinGameServer"] is not LuaFunction join)
            return;
        using (join)
            join.Call(game, "127.0.0.1", port);
    }

    /// <summary>Tells the game manager that the demo's scene is built, so it listens to the window's button; content that is not the demo's is told nothing.</summary>
    public static void SceneBuilt()
    {
        var game = GameManagerTable();
        if (game["OnSceneBuilt"] is not LuaFunction built)
            return;
        using (built)
            built.Call(game);
    }

    /// <summary>Whether the game manager has heard the game server's clock.</summary>
    public static bool HeardTick() => GameManagerTable()["heardTick"] is true;

    static LuaTable GameManagerTable() =>
        KyGameManager.Instance?.GetLuaTable() ?? throw new InvalidOperationException("The demo's game manager is not bound.");
}
