namespace Ky.Engine.Assets;

/// <summary>
/// The base of the engine's textures: an image with a size in pixels and the way a renderer samples it.
/// Main thread only.
/// </summary>
public abstract class Texture : Object
{
    FilterMode m_filterMode = FilterMode.Bilinear;
    TextureWrapMode m_wrapMode = TextureWrapMode.Repeat;

    // Only the engine's own texture kinds exist; a renderer knows each of them.
    private protected Texture()
    {
    }

    /// <summary>Width in pixels.</summary>
    public abstract int width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int height { get; }

    /// <summary>Sampling between pixels; <see cref="FilterMode.Bilinear"/> by default. Takes effect without Apply.</summary>
    public FilterMode filterMode
    {
        get
        {
            ThrowIfDestroyed();
            return m_filterMode;
        }
        set
        {
            ThrowIfDestroyed();
            m_filterMode = value;
        }
    }

    /// <summary>Sampling outside the texture; <see cref="TextureWrapMode.Repeat"/> by default. Takes effect without Apply.</summary>
    public TextureWrapMode wrapMode
    {
        get
        {
            ThrowIfDestroyed();
            return m_wrapMode;
        }
        set
        {
            ThrowIfDestroyed();
            m_wrapMode = value;
        }
    }
}
