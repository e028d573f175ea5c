using System.Runtime.InteropServices;

namespace Ky.Desktop.Audio;

/// <summary>
/// Keeps libasound's own error lines off standard error while raylib looks for an output. Without a sound card
/// ALSA writes some thirty lines there as it tries each device before raylib gives up; the caller's one warning
/// says all of that. ALSA's default handler is back once the search ends, so later messages print as usual.
/// Where libasound is not installed (Windows, macOS, a Linux without ALSA) it only runs the search.
/// </summary>
internal static unsafe class QuietAlsa
{
    static readonly delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int> s_setHandler = FindSetHandler();

    internal static void Run(Action search)
    {
        if (s_setHandler is null)
        {
            search();
            return;
        }
        s_setHandler(&Ignore);
        try
        {
            search();
        }
        finally
        {
            // A null handler restores ALSA's own.
            s_setHandler(null);
        }
    }

    // ALSA's handler is variadic (file, line, function, error, format, ...); the named arguments come first in the
    // same registers, so a handler that reads none of them may take the fixed ones only.
    [UnmanagedCallersOnly]
    static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    static delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int> FindSetHandler()
    {
        // The same library raylib's audio opens by this name, so the handler is the one its calls report to.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
            return null;
        return NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)
            ? (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler
            : null;
    }
}
