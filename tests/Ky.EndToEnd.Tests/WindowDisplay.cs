using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Ky.EndToEnd.Tests;

/// <summary>Points windows opened in the test process at the test display.</summary>
public static class WindowDisplay
{
    public static void Use(VirtualDisplay display)
    {
        // GLFW reads the process's C environment, which Environment.SetEnvironmentVariable leaves alone.
        Environment.SetEnvironmentVariable("DISPLAY", display.Name);
        if (setenv("DISPLAY", display.Name, 1) != 0)
            throw new InvalidOperationException("DISPLAY could not be set for the window.");
    }

    [DllImport("libc")]
    [SuppressMessage("Globalization", "CA2101", Justification = "libc takes UTF-8 strings, as marshalled here.")]
    static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
