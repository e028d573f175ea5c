using System.Text;

namespace Ky.Engine.Net;

/// <summary>
/// The body received by a <see cref="WebRequest"/>: empty until the request is done, and dropped when the
/// request is disposed. Main thread only.
/// </summary>
public sealed class DownloadHandler
{
    byte[] m_data = [];
    string? m_text;
    bool m_released;

    internal DownloadHandler()
    {
    }

    /// <summary>The bytes as received (decompressed). The array is shared, not copied: do not change it.</summary>
    /// <exception cref="ObjectDisposedException">The request was disposed.</exception>
    public byte[] data
    {
        get
        {
            ObjectDisposedException.ThrowIf(m_released, typeof(WebRequest));
            return m_data;
        }
    }

    /// <summary>The bytes read as UTF-8, without a byte order mark; decoded once, on first read.</summary>
    /// <exception cref="ObjectDisposedException">The request was disposed.</exception>
    public string text => m_text ??= Decode(data);

    internal void SetData(byte[] data)
    {
        m_data = data;
        m_text = null;
    }

    internal void Release()
    {
        m_released = true;
        m_data = [];
        m_text = null;
    }

    static string Decode(byte[] bytes)
    {
        var body = bytes.AsSpan();
        var bom = Encoding.UTF8.Preamble;
        return Encoding.UTF8.GetString(body.StartsWith(bom) ? body[bom.Length..] : body);
    }
}
