using System.Text;

namespace Ky.Engine.Assets;

/// <summary>
/// A file of content as bytes, read as UTF-8 text when asked for <see cref="text"/>. Main thread only.
/// </summary>
public sealed class TextAsset : Object
{
    byte[] m_bytes;
    string? m_text;

    /// <summary>An asset over these bytes, kept as given: the caller must not change them afterwards.</summary>
    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        m_bytes = bytes;
    }

    /// <summary>An asset of this text, held as UTF-8 bytes without a byte order mark.</summary>
    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        m_bytes = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>The bytes themselves, not a copy: do not change them.</summary>
    public byte[] bytes
    {
        get
        {
            ThrowIfDestroyed();
            return m_bytes;
        }
    }

    /// <summary>The bytes decoded as UTF-8, without a leading byte order mark; invalid sequences become U+FFFD.</summary>
    public string text
    {
        get
        {
            ThrowIfDestroyed();
            // Decoded once: scripts often read the text of the same asset many times.
            return m_text ??= Encoding.UTF8.GetString(m_bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? m_bytes.AsSpan(3) : m_bytes);
        }
    }

    /// <summary>The number of bytes.</summary>
    public long dataSize
    {
        get
        {
            ThrowIfDestroyed();
            return m_bytes.Length;
        }
    }

    internal override Object CopyAsset() => new TextAsset(bytes);

    internal override void DestroyCore()
    {
        m_bytes = [];
        m_text = null;
        base.DestroyCore();
    }
}
