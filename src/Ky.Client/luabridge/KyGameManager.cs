using Ky.Scripting;

namespace Ky.LuaBridge;

/// <summary>
/// The Lua behaviour on "_Singleton_" that runs "game.LuaGameManager" and hands it the application's pause, resume
/// (<c>OnApplicationPause(true)</c>, <c>OnApplicationPause(false)</c>) and quit (<c>OnApplicationQuit()</c>).
/// </summary>
[LuaBind]
public sealed class KyGameManager : LuaMonoBehaviourBase
{
    /// <summary>The script the manager runs.</summary>
    public const string ScriptName = "game.LuaGameManager";

    /// <summary>The Lua handler of pause and resume.</summary>
    public const string FuncOnApplicationPause = "OnApplicationPause";

    /// <summary>The Lua handler of quit.</summary>
    public const string FuncOnApplicationQuit = "OnApplicationQuit";

    /// <summary>The manager on "_Singleton_", added on first use; nil once that object has been destroyed.</summary>
    public static KyGameManager? Instance => KySingleton.GetSingleTon<KyGameManager>();

    /// <summary>Does nothing: reading <see cref="Instance"/> already makes the manager.</summary>
    public static void Init()
    {
    }

    protected override void Awake()
    {
        LuaClassName = ScriptName;
        base.Awake();
    }

    protected override void OnApplicationPause(bool paused) => CallMethod(FuncOnApplicationPause, paused);

    protected override void OnApplicationQuit() => CallMethod(FuncOnApplicationQuit);
}
