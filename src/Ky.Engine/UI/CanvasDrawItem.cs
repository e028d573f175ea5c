using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// One graphic as a backend draws it: a mesh in the canvas's draw space with its texture, material and
/// clip rectangle. The canvas keeps one item per graphic and refills it only when the graphic, its
/// placement, its canvas groups or its masks changed; <see cref="version"/> tells a backend when to upload
/// the mesh again. Read it in the rendering phase; the spans are valid until the next layout pass.
/// </summary>
public sealed class CanvasDrawItem
{
    CanvasVertex[] m_vertices = [];
    int[] m_indices = [];
    int m_vertexCount;
    int m_indexCount;

    internal CanvasDrawItem(Graphic graphic)
    {
        this.graphic = graphic;
        material = graphic.defaultMaterial;
    }

    /// <summary>The graphic drawn.</summary>
    public Graphic graphic { get; }

    /// <summary>The texture to sample; null means plain white.</summary>
    public Texture? texture { get; private set; }

    public Material material { get; private set; }

    /// <summary>
    /// The graphic's colour with its alpha multiplied by the canvas groups' alpha. The vertex colours
    /// already include it: a backend tints with one or the other, not both.
    /// </summary>
    public Color color { get; private set; }

    /// <summary>
    /// The vertices in the canvas's draw space: screen pixels, y up from the bottom of the screen, for a
    /// screen-space canvas; world units for a world-space one. Colours include the groups' alpha.
    /// </summary>
    public ReadOnlySpan<CanvasVertex> vertices => m_vertices.AsSpan(0, m_vertexCount);

    /// <summary>Triangles as triples of indices into <see cref="vertices"/>. Empty for a graphic with nothing to show.</summary>
    public ReadOnlySpan<int> indices => m_indices.AsSpan(0, m_indexCount);

    /// <summary>
    /// The rectangle, in draw space, that the masks above the graphic leave visible (the intersection of
    /// them all), or null when no mask clips it. An empty rectangle hides the whole item.
    /// </summary>
    public Rect? clipRect { get; private set; }

    /// <summary>Changes whenever anything else of the item changes.</summary>
    public int version { get; private set; }

    internal float GroupAlpha { get; private set; } = 1f;

    internal void SetTextureAndMaterial(Texture? newTexture, Material newMaterial)
    {
        if (ReferenceEquals(texture, newTexture) && ReferenceEquals(material, newMaterial))
            return;
        texture = newTexture;
        material = newMaterial;
        version++;
    }

    internal void SetClip(Rect? clip)
    {
        if (clipRect == clip)
            return;
        clipRect = clip;
        version++;
    }

    /// <summary>Places the graphic's local mesh in draw space and applies the groups' alpha.</summary>
    internal void SetGeometry(VertexHelper mesh, in Matrix4x4 localToDraw, Color graphicColor, float groupAlpha)
    {
        var source = mesh.Vertices;
        if (m_vertices.Length < source.Length)
            m_vertices = new CanvasVertex[source.Length];
        var fade = groupAlpha < 1f;
        for (var i = 0; i < source.Length; i++)
        {
            var vertex = source[i];
            vertex.position = localToDraw.MultiplyPoint3x4(vertex.position);
            if (fade)
                vertex.color.a = (byte)(vertex.color.a * groupAlpha + 0.5f);
            m_vertices[i] = vertex;
        }
        m_vertexCount = source.Length;
        var sourceIndices = mesh.Indices;
        if (m_indices.Length < sourceIndices.Length)
            m_indices = new int[sourceIndices.Length];
        sourceIndices.CopyTo(m_indices);
        m_indexCount = sourceIndices.Length;
        graphicColor.a *= groupAlpha;
        color = graphicColor;
        GroupAlpha = groupAlpha;
        version++;
    }
}
