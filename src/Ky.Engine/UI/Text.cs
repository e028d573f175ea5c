using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// A label: <see cref="text"/> laid out in the rectangle by a <see cref="TextGenerator"/> and drawn one quad
/// per glyph. Markup, spaces, line breaks and quad placeholders draw nothing, so they get no vertices; every
/// vertex carries its glyph's key in <see cref="CanvasVertex.uv1"/> and its size and boldness in
/// <see cref="CanvasVertex.uv2"/> for the renderer. As a layout element it
/// asks for the size the text needs.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField] Font? m_font;
    [SerializeField] string m_text = "";
    [SerializeField] int m_fontSize = 14;
    [SerializeField] FontStyle m_fontStyle = FontStyle.Normal;
    [SerializeField] float m_lineSpacing = 1f;
    [SerializeField] bool m_supportRichText = true;
    [SerializeField] TextAnchor m_alignment = TextAnchor.UpperLeft;
    [SerializeField] HorizontalWrapMode m_horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] VerticalWrapMode m_verticalOverflow = VerticalWrapMode.Truncate;

    readonly TextGenerator m_generator = new();

    // The mesh is rebuilt whenever the colour changes; laying the text out again is only needed when what the
    // generator reads changed, which these remember.
    bool m_layoutStale = true;
    Vector2 m_generatedExtents;
    Vector2 m_generatedPivot;
    float m_generatedScale;

    public Font? font
    {
        get => Get(m_font);
        set
        {
            ThrowIfDestroyed();
            if (ReferenceEquals(m_font, value))
                return;
            m_font = value;
            TextChanged();
        }
    }

    /// <summary>The text shown; null is taken as empty.</summary>
    public string text
    {
        get => Get(m_text);
        set => SetTextProperty(ref m_text, value ?? "");
    }

    /// <summary>The size in pixels at a canvas scale of 1. 14 by default.</summary>
    public int fontSize
    {
        get => Get(m_fontSize);
        set => SetTextProperty(ref m_fontSize, value);
    }

    public FontStyle fontStyle
    {
        get => Get(m_fontStyle);
        set => SetTextProperty(ref m_fontStyle, value);
    }

    /// <summary>A multiplier of the line height. 1 by default.</summary>
    public float lineSpacing
    {
        get => Get(m_lineSpacing);
        set => SetTextProperty(ref m_lineSpacing, value);
    }

    /// <summary>Whether tags such as &lt;b&gt; and &lt;color&gt; are read as markup. True by default.</summary>
    public bool supportRichText
    {
        get => Get(m_supportRichText);
        set => SetTextProperty(ref m_supportRichText, value);
    }

    /// <summary>Where the lines sit in the rectangle. Upper left by default.</summary>
    public TextAnchor alignment
    {
        get => Get(m_alignment);
        set => SetTextProperty(ref m_alignment, value);
    }

    /// <summary>Whether lines wrap at the rectangle's width. Wrap by default.</summary>
    public HorizontalWrapMode horizontalOverflow
    {
        get => Get(m_horizontalOverflow);
        set => SetTextProperty(ref m_horizontalOverflow, value);
    }

    /// <summary>Whether lines below the rectangle are dropped. Truncate by default.</summary>
    public VerticalWrapMode verticalOverflow
    {
        get => Get(m_verticalOverflow);
        set => SetTextProperty(ref m_verticalOverflow, value);
    }

    /// <summary>The generator holding the layout of the last mesh built: its lines and character positions.</summary>
    public TextGenerator cachedTextGenerator => Get(m_generator);

    public virtual float minWidth => 0f;

    /// <summary>The width of the widest line, unwrapped, in canvas units.</summary>
    public virtual float preferredWidth
    {
        get
        {
            ThrowIfDestroyed();
            return m_generator.GetPreferredWidth(m_text, GetGenerationSettings(Vector2.zero));
        }
    }

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    /// <summary>The height of all the lines, wrapped at the rectangle's width, in canvas units.</summary>
    public virtual float preferredHeight
    {
        get
        {
            ThrowIfDestroyed();
            var width = rectTransform.rect.width;
            return m_generator.GetPreferredHeight(m_text, GetGenerationSettings(new Vector2(width, 0f)));
        }
    }

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// The generator's settings for this label in a rectangle of <paramref name="extents"/>, at the canvas's
    /// scale factor. The colour is white: the graphic's colour multiplies the vertices afterwards, so that
    /// it also tints the colours of tags and changing it does not lay the text out again.
    /// </summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents)
    {
        ThrowIfDestroyed();
        return new TextGenerationSettings
        {
            font = m_font,
            fontSize = m_fontSize,
            fontStyle = m_fontStyle,
            lineSpacing = m_lineSpacing,
            richText = m_supportRichText,
            alignment = m_alignment,
            horizontalOverflow = m_horizontalOverflow,
            verticalOverflow = m_verticalOverflow,
            generationExtents = extents,
            pivot = rectTransform.pivot,
            color = Color.white,
            scaleFactor = canvas?.scaleFactor ?? 1f,
        };
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.Clear();
        if (!Object.IsAlive(m_font))
            return;
        var rect = rectTransform;
        var extents = rect.rect.size;
        var pivot = rect.pivot;
        var scale = canvas?.scaleFactor ?? 1f;
        if (m_layoutStale || extents != m_generatedExtents || pivot != m_generatedPivot || scale != m_generatedScale)
        {
            m_generator.Populate(m_text, GetGenerationSettings(extents));
            m_layoutStale = false;
            (m_generatedExtents, m_generatedPivot, m_generatedScale) = (extents, pivot, scale);
        }
        var tint = color;
        // White leaves every byte as it is, so the colours need no round trip through floats.
        var tinted = !tint.Equals(Color.white);
        var verts = m_generator.Vertices;
        Span<CanvasVertex> quad = stackalloc CanvasVertex[4];
        // The last quad only marks where the text ends.
        var glyphVertices = Math.Max(0, verts.Length - 4);
        for (var q = 0; q < glyphVertices; q += 4)
        {
            if (verts[q].uv1.x < 0f)
                continue;
            for (var corner = 0; corner < 4; corner++)
            {
                ref readonly var source = ref verts[q + corner];
                var key = new Vector2(source.uv1.x, source.uv1.y);
                var raster = new Vector2(source.uv1.z, source.uv1.w);
                var drawn = tinted ? (Color32)((Color)source.color * tint) : source.color;
                quad[corner] = new CanvasVertex(source.position, drawn, new Vector2(source.uv0.x, source.uv0.y), key, raster);
            }
            vh.AddQuad(quad);
        }
    }

    void TextChanged()
    {
        m_layoutStale = true;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    T Get<T>(T value)
    {
        ThrowIfDestroyed();
        return value;
    }

    void SetTextProperty<T>(ref T field, T value)
    {
        ThrowIfDestroyed();
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        TextChanged();
    }
}
