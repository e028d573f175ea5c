namespace Ky.Scripting;

/// <summary>
/// What of Lua's standard libraries a <see cref="LuaState"/> lets its scripts reach. <see cref="Confined"/>
/// is the default, for scripts that came over the network; each other value opens one door more, and
/// <see cref="Full"/> opens them all (tools and tests). Combine them: <c>LuaProfile.Confined | LuaProfile.Io</c>.
/// </summary>
/// <remarks>
/// Confined: the base functions but <c>dofile</c> and <c>loadfile</c>; <c>string</c>, <c>table</c>,
/// <c>math</c>, <c>utf8</c> and <c>coroutine</c> whole; <c>os.time</c>, <c>os.clock</c>, <c>os.date</c>
/// and <c>os.difftime</c>; <c>debug.traceback</c> and <c>debug.getinfo</c>; <c>require</c> over
/// <c>package.preload</c> and the script loader only; text chunks only, from Lua and from C#.
/// </remarks>
[Flags]
public enum LuaProfile
{
    /// <summary>Only what cannot reach the machine beyond the state; see the remarks of <see cref="LuaProfile"/>.</summary>
    Confined = 0,

    /// <summary>The rest of <c>os</c>: <c>execute</c>, <c>exit</c>, <c>getenv</c>, <c>remove</c>, <c>rename</c>, <c>tmpname</c>, <c>setlocale</c>.</summary>
    OperatingSystem = 1,

    /// <summary>The <c>io</c> library.</summary>
    Io = 2,

    /// <summary>
    /// Lua files from the disk: <c>dofile</c>, <c>loadfile</c>, <c>package.searchpath</c> and <c>require</c>'s
    /// searcher over <c>package.path</c> (after the script loader).
    /// </summary>
    LuaFiles = 4,

    /// <summary>C modules: <c>package.loadlib</c>, <c>package.cpath</c> and <c>require</c>'s C searchers.</summary>
    NativeModules = 8,

    /// <summary>
    /// Precompiled chunks in <c>load</c>, <c>require</c>, <see cref="LuaState.DoString"/>, <see cref="LuaState.DoFile"/>
    /// and <see cref="LuaState.Require"/>, and in <c>dofile</c>, <c>loadfile</c> and the file searcher where
    /// <see cref="LuaFiles"/> opens them. Lua does not verify them: a crafted one corrupts memory.
    /// </summary>
    BinaryChunks = 16,

    /// <summary>
    /// The whole <c>debug</c> library, which reaches the registry and every upvalue: it undoes the other doors, as
    /// <see cref="OperatingSystem"/> and <see cref="NativeModules"/> do.
    /// </summary>
    Debug = 32,

    /// <summary>Every standard library whole.</summary>
    Full = OperatingSystem | Io | LuaFiles | NativeModules | BinaryChunks | Debug,
}
