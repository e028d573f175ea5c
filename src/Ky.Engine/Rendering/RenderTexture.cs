using Ky.Engine.Assets;

namespace Ky.Engine.Rendering;

/// <summary>
/// A texture a camera draws into (see <see cref="Camera.targetTexture"/>) and materials may then show. Its pixels
/// live with the renderer backend only. Sampled clamped to its edges unless told otherwise. Main thread only.
/// </summary>
public sealed class RenderTexture : Texture
{
    readonly int m_width;
    readonly int m_height;

    /// <exception cref="ArgumentOutOfRangeException">A side is below 1 or above <see cref="Texture2D.MaxSize"/>.</exception>
    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, Texture2D.MaxSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, Texture2D.MaxSize);
        m_width = width;
        m_height = height;
        // A camera's picture is read by effects that sample near and past its edges; repeating would bring the far side in.
        wrapMode = TextureWrapMode.Clamp;
    }

    public override int width
    {
        get
        {
            ThrowIfDestroyed();
            return m_width;
        }
    }

    public override int height
    {
        get
        {
            ThrowIfDestroyed();
            return m_height;
        }
    }

    internal override Object CopyAsset() => new RenderTexture(m_width, m_height) { filterMode = filterMode, wrapMode = wrapMode };
}
