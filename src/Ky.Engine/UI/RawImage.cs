using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>Draws a texture over the rectangle, or the part of it given by <see cref="uvRect"/>.</summary>
public class RawImage : Graphic
{
    [SerializeField] Texture? m_texture;
    [SerializeField] Rect m_uvRect = new(0f, 0f, 1f, 1f);

    public Texture? texture
    {
        get
        {
            ThrowIfDestroyed();
            return m_texture;
        }
        set
        {
            ThrowIfDestroyed();
            if (ReferenceEquals(m_texture, value))
                return;
            m_texture = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The part of the texture drawn, in texture coordinates. The whole texture, (0, 0, 1, 1), by default.</summary>
    public Rect uvRect
    {
        get
        {
            ThrowIfDestroyed();
            return m_uvRect;
        }
        set
        {
            ThrowIfDestroyed();
            if (m_uvRect == value)
                return;
            m_uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The texture; without one, the material's main texture or white.</summary>
    public override Texture mainTexture => Object.IsAlive(m_texture) ? m_texture : base.mainTexture;

    /// <summary>Sizes the rectangle to the pixels of the drawn part of the texture, with the anchors brought together.</summary>
    public void SetNativeSize()
    {
        ThrowIfDestroyed();
        if (!Object.IsAlive(m_texture))
            return;
        var rect = rectTransform;
        rect.anchorMax = rect.anchorMin;
        rect.sizeDelta = new Vector2(MathF.Round(m_texture.width * m_uvRect.width), MathF.Round(m_texture.height * m_uvRect.height));
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var r = rectTransform.rect;
        vh.Clear();
        vh.AddRect(r.min, r.max, color, m_uvRect.min, m_uvRect.max);
    }
}
