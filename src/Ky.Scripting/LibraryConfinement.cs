using KeraLua;

namespace Ky.Scripting;

/// <summary>Closes what a <see cref="LuaProfile"/> keeps closed in a fresh state with every standard library open.</summary>
internal static class LibraryConfinement
{
    const string ChunkName = "=[ky confine]";

    static readonly (string Name, LuaProfile Door)[] s_doors =
    [
        ("os", LuaProfile.OperatingSystem),
        ("io", LuaProfile.Io),
        ("lua_files", LuaProfile.LuaFiles),
        ("native_modules", LuaProfile.NativeModules),
        ("binary_chunks", LuaProfile.BinaryChunks),
        ("debug", LuaProfile.Debug),
    ];

    static readonly byte[] s_chunk = ReadChunk();

    /// <summary>Runs the confining chunk unless <paramref name="profile"/> opens everything; before any other code runs in <paramref name="lua"/>.</summary>
    public static void Apply(Lua lua, LuaProfile profile)
    {
        if (profile == LuaProfile.Full)
            return;
        if (lua.LoadBuffer(s_chunk, ChunkName, "t") != LuaStatus.OK)
            throw new InvalidOperationException($"The Lua confinement does not load: {lua.ToString(-1)}");
        lua.NewTable();
        foreach (var (name, door) in s_doors)
        {
            lua.PushBoolean(profile.HasFlag(door));
            lua.SetField(-2, name);
        }
        // Only the standard libraries run here, so this first call of the state needs no traceback handler.
        if (lua.PCall(1, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException($"The Lua confinement fails: {lua.ToString(-1)}");
    }

    static byte[] ReadChunk()
    {
        using var source = typeof(LibraryConfinement).Assembly.GetManifestResourceStream("Ky.Scripting.confine.lua")!;
        using var buffer = new MemoryStream();
        source.CopyTo(buffer);
        return buffer.ToArray();
    }
}
