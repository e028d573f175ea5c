namespace Ky.Engine.Platform;

/// <summary>A clipboard of the process's own, for the headless backend: what was set is what is read.</summary>
sealed class HeadlessClipboard : IClipboard
{
    string m_text = "";

    public string GetText() => m_text;

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Contains('\0'))
            throw new ArgumentException("Clipboard text cannot hold a NUL character.", nameof(text));
        m_text = text;
    }
}
