using System.Runtime.InteropServices;

namespace Ky.Desktop.Tests.Audio;

/// <summary>
/// The process environment as native libraries read it: .NET's own environment block is not the C library's, and
/// the sound libraries under raylib look their servers and configuration up there.
/// </summary>
static partial class NativeEnvironment
{
    /// <summary>Sets the variables for as long as the answer is not disposed, then puts the old values back.</summary>
    public static IDisposable Set(params (string Name, string Value)[] variables)
    {
        var old = variables.Select(v => (v.Name, Marshal.PtrToStringUTF8(GetEnv(v.Name)))).ToArray();
        foreach (var (name, value) in variables)
            Check(SetEnv(name, value, 1), name);
        return new Restore(old);
    }

    static void Check(int result, string name)
    {
        if (result != 0)
            throw new InvalidOperationException($"setenv({name}) failed with errno {Marshal.GetLastPInvokeError()}.");
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int UnsetEnv(string name);

    sealed class Restore((string Name, string? Value)[] old) : IDisposable
    {
        public void Dispose()
        {
            foreach (var (name, value) in old)
                Check(value is null ? UnsetEnv(name) : SetEnv(name, value, 1), name);
        }
    }
}
