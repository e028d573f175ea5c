using System.Runtime.InteropServices;
using Ky.Scripting.Binding;

namespace Ky.Scripting.Native;

/// <summary>
/// The C end of bound calls (kycall.c, built with the assembly and carried inside it): Lua calls it, it calls
/// the managed entry and raises a failed call's message itself, once the managed frame has returned. That
/// spares every call the Lua wrapper that would raise it otherwise. Loaded once per process; where it was not
/// built or cannot load, <see cref="Function"/> is null and calls go through the wrapper.
/// </summary>
internal static unsafe class CallShim
{
    const string ResourceName = "Ky.Scripting.libkycall.so";

    static readonly Lazy<IntPtr?> s_function = new(Load);

    /// <summary>The C function Lua calls, or null where there is none.</summary>
    public static IntPtr? Function => s_function.Value;

    static IntPtr? Load()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        using var stream = typeof(CallShim).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
            return null;
        var file = WritePrivateCopy(stream);
        try
        {
            if (!NativeLibrary.TryLoad(file, out var shim)
                || !NativeLibrary.TryLoad("lua54", typeof(LuaNative).Assembly, null, out var lua))
                return null;
            var setup = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, IntPtr, IntPtr, void>)NativeLibrary.GetExport(shim, "ky_setup");
            setup(
                (IntPtr)Dispatch.RaisingEntry,
                NativeLibrary.GetExport(lua, "lua_error"),
                NativeLibrary.GetExport(lua, "luaL_where"),
                NativeLibrary.GetExport(lua, "lua_rotate"),
                NativeLibrary.GetExport(lua, "lua_concat"),
                NativeLibrary.GetExport(lua, "lua_type"));
            return NativeLibrary.GetExport(shim, "ky_call");
        }
        finally
        {
            // A loaded library stays mapped once its file is gone.
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }

    // A file of our own, made new in a fresh folder that only this user can enter (temporary folders are
    // made with mode 700), so that nothing placed there beforehand is loaded instead.
    static string WritePrivateCopy(Stream library)
    {
        var folder = Directory.CreateTempSubdirectory("ky-native-").FullName;
        var file = Path.Combine(folder, "libkycall.so");
        using (var copy = new FileStream(file, FileMode.CreateNew, FileAccess.Write))
            library.CopyTo(copy);
        return file;
    }
}
