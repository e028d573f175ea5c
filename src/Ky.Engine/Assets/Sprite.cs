using Ky.Engine.Core;

namespace Ky.Engine.Assets;

/// <summary>
/// A rectangle of a texture drawn as an image, with the point it is placed and turned by (its pivot),
/// its size in world units and the borders of nine-slice scaling. Rectangles, pivots and borders are in
/// the texture's pixels with y up from the bottom row. Main thread only.
/// </summary>
public sealed class Sprite : Object
{
    readonly Texture2D m_texture;
    readonly Rect m_rect;
    readonly Vector2 m_pivot;
    readonly Vector4 m_border;
    readonly float m_pixelsPerUnit;
    readonly Vector2[] m_uv;
    bool m_packed;

    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, Vector2[] uv)
    {
        m_texture = texture;
        m_rect = rect;
        m_pivot = pivot;
        m_pixelsPerUnit = pixelsPerUnit;
        m_border = border;
        m_uv = uv;
    }

    /// <summary>
    /// A sprite cut from a texture. The texture's size is read now: resizing the texture later does not move
    /// the sprite's texture coordinates.
    /// </summary>
    /// <param name="texture">A live texture.</param>
    /// <param name="rect">In the texture's pixels, y up from the bottom row; not empty and wholly inside the texture.</param>
    /// <param name="pivot">Normalized within the rectangle: (0, 0) its bottom-left corner, (1, 1) its top-right one.</param>
    /// <param name="pixelsPerUnit">How many texture pixels make one world unit; above 0.</param>
    /// <param name="border">Nine-slice borders in pixels: x left, y bottom, z right, w top; none negative, and
    /// each pair no wider than the rectangle.</param>
    /// <exception cref="ArgumentException">The rectangle is empty or not wholly inside the texture, or the
    /// texture has been destroyed, or a border is negative or too wide.</exception>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!IsAlive(texture))
            throw new ArgumentException("The texture of a new sprite has been destroyed.", nameof(texture));
        var width = texture.width;
        var height = texture.height;
        if (!(rect.width > 0f && rect.height > 0f && rect.x >= 0f && rect.y >= 0f && rect.xMax <= width && rect.yMax <= height))
            throw new ArgumentException(
                $"The sprite rectangle {rect} is not inside the {width}x{height} texture{(texture.name.Length > 0 ? $" '{texture.name}'" : "")}.",
                nameof(rect));
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "A sprite needs a positive, finite number of pixels per unit.");
        if (!(border.x >= 0f && border.y >= 0f && border.z >= 0f && border.w >= 0f)
            || border.x + border.z > rect.width || border.y + border.w > rect.height)
            throw new ArgumentException(
                $"The borders (left {border.x}, bottom {border.y}, right {border.z}, top {border.w}) do not fit the sprite rectangle {rect}.",
                nameof(border));

        var left = rect.xMin / width;
        var right = rect.xMax / width;
        var bottom = rect.yMin / height;
        var top = rect.yMax / height;
        Vector2[] uv = [new(left, bottom), new(left, top), new(right, top), new(right, bottom)];
        return new Sprite(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit, border, uv);
    }

    /// <summary>The texture the sprite is cut from: an atlas page when <see cref="packed"/>.</summary>
    public Texture2D texture
    {
        get
        {
            ThrowIfDestroyed();
            return m_texture;
        }
    }

    /// <summary>The sprite's rectangle in the texture, in pixels.</summary>
    public Rect rect
    {
        get
        {
            ThrowIfDestroyed();
            return m_rect;
        }
    }

    /// <summary>Where the sprite's pixels are in <see cref="texture"/>; sprites here are never trimmed, so this is <see cref="rect"/>.</summary>
    public Rect textureRect
    {
        get
        {
            ThrowIfDestroyed();
            return m_rect;
        }
    }

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot
    {
        get
        {
            ThrowIfDestroyed();
            return m_pivot;
        }
    }

    /// <summary>Nine-slice borders in pixels: x left, y bottom, z right, w top; zero where there is none.</summary>
    public Vector4 border
    {
        get
        {
            ThrowIfDestroyed();
            return m_border;
        }
    }

    /// <summary>How many texture pixels make one world unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            ThrowIfDestroyed();
            return m_pixelsPerUnit;
        }
    }

    /// <summary>
    /// The rectangle's corners in texture coordinates (0..1, v up from the bottom row): bottom-left, top-left,
    /// top-right, bottom-right. A new array each time.
    /// </summary>
    public Vector2[] uv
    {
        get
        {
            ThrowIfDestroyed();
            return (Vector2[])m_uv.Clone();
        }
    }

    /// <summary><see cref="uv"/> without the copy, for the renderer.</summary>
    internal ReadOnlySpan<Vector2> UvRaw => m_uv;

    /// <summary>True when the sprite is a rectangle of an atlas page; set by the atlas loader.</summary>
    public bool packed
    {
        get
        {
            ThrowIfDestroyed();
            return m_packed;
        }
        internal set
        {
            ThrowIfDestroyed();
            m_packed = value;
        }
    }

    /// <summary>A sprite over the same texture rectangle; the texture itself is shared, as sprites share atlas pages.</summary>
    internal override Object CopyAsset()
    {
        var normalizedPivot = new Vector2(m_rect.width > 0 ? m_pivot.x / m_rect.width : 0.5f, m_rect.height > 0 ? m_pivot.y / m_rect.height : 0.5f);
        var copy = Create(m_texture, m_rect, normalizedPivot, m_pixelsPerUnit, m_border);
        copy.m_packed = m_packed;
        return copy;
    }
}
