using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ky.Desktop;

/// <summary>
/// Every mouse button press and release in the order GLFW reports them, so that a click whose press and release
/// come between two frames (a touchpad tap, a synthetic click) is not lost: raylib keeps only each button's state
/// as its event poll ends. raylib's library has GLFW built in without exporting it, so the button callback is set
/// through GLFW's own function, found in the library's symbol table; raylib's callback still runs after ours.
/// One window at a time, on its thread.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    const string SetCallback = "glfwSetMouseButtonCallback";
    const string CurrentContext = "glfwGetCurrentContext";
    const string Exported = "InitWindow";

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    static readonly Queue<(int Button, bool Pressed)> s_events = new();
    static delegate* unmanaged<nint, int, int, int, void> s_raylibCallback;

    /// <summary>Whether the callback is in place for the open window.</summary>
    internal static bool Installed { get; private set; }

    /// <summary>
    /// Sets the callback on the window whose context is current; false, with nothing changed, where raylib's library
    /// does not have GLFW's functions in its symbol table (a stripped or other build). Call after the window opened.
    /// </summary>
    internal static bool TryInstall()
    {
        s_events.Clear();
        Installed = false;
        if (!OperatingSystem.IsLinux() || !TryFindGlfw(out var setCallback, out var currentContext))
            return false;
        var window = ((delegate* unmanaged<nint>)currentContext)();
        if (window == 0)
            return false;
        s_raylibCallback = ((delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setCallback)(window, &OnButton);
        Installed = true;
        return true;
    }

    /// <summary>The earliest press (true) or release (false) not taken yet.</summary>
    internal static bool TryTake(out int button, out bool pressed)
    {
        var found = s_events.TryDequeue(out var next);
        (button, pressed) = next;
        return found;
    }

    /// <summary>Forgets the window as it closes.</summary>
    internal static void Uninstall()
    {
        Installed = false;
        s_raylibCallback = null;
        s_events.Clear();
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW's actions: 1 press, 0 release.
        if (action is 0 or 1)
            s_events.Enqueue((button, action == 1));
        if (s_raylibCallback is not null)
            s_raylibCallback(window, button, action, mods);
    }

    static bool TryFindGlfw(out nint setCallback, out nint currentContext)
    {
        (setCallback, currentContext) = (0, 0);
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
                || !NativeLibrary.TryGetExport(raylib, Exported, out var exported)
                || !NativeLibrary.TryLoad("libc.so.6", out var libc)
                || !NativeLibrary.TryGetExport(libc, "dladdr", out var dladdrExport))
                return false;
            var dladdr = (delegate* unmanaged<nint, DlInfo*, int>)dladdrExport;
            DlInfo info;
            if (dladdr(exported, &info) == 0 || Marshal.PtrToStringUTF8(info.FileName) is not { Length: > 0 } file)
                return false;
            var offsets = ElfSymbols.Find(file, [SetCallback, CurrentContext, Exported]);
            // The exported function must sit where the table says: then the other offsets are right for this copy too.
            if (offsets.Count != 3 || info.FileBase + (nint)offsets[Exported] != exported)
                return false;
            (setCallback, currentContext) = (info.FileBase + (nint)offsets[SetCallback], info.FileBase + (nint)offsets[CurrentContext]);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
