using System.Runtime.InteropServices;
using Ky.Engine.Platform;
using Raylib_cs;

namespace Ky.Desktop;

/// <summary>The desktop's clipboard through raylib's window: text in UTF-8, read from whichever program holds it.</summary>
sealed class DesktopClipboard : IClipboard
{
    public unsafe string GetText()
    {
        // An empty clipboard is no fault, but raylib warns of GLFW's "failed to convert selection" on the terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return Marshal.PtrToStringUTF8((nint)Raylib.GetClipboardText()) ?? "";
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Contains('\0'))
            throw new ArgumentException("Clipboard text cannot hold a NUL character.", nameof(text));
        Raylib.SetClipboardText(text);
    }
}
