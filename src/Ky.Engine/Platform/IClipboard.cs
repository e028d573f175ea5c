namespace Ky.Engine.Platform;

/// <summary>
/// The system clipboard's text: a platform service (the headless backend keeps it in memory, the desktop one uses the
/// desktop's clipboard, which needs the window). Main thread only.
/// </summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when it holds none.</summary>
    string GetText();

    /// <summary>Puts <paramref name="text"/> on the clipboard in place of what it held.</summary>
    /// <exception cref="ArgumentException">The text holds a NUL character, which no clipboard keeps.</exception>
    void SetText(string text);
}
