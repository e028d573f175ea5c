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
        var target = m_vertices.AsSpan(0, source.Length);
        // Every vertex of every moved graphic goes through here: the matrix is read into locals once, and the
        // sums keep MultiplyPoint3x4's order so that the results are the same to the bit.
        var (m00, m01, m02, m03) = (localToDraw.m00, localToDraw.m01, localToDraw.m02, localToDraw.m03);
        var (m10, m11, m12, m13) = (localToDraw.m10, localToDraw.m11, localToDraw.m12, localToDraw.m13);
        var (m20, m21, m22, m23) = (localToDraw.m20, localToDraw.m21, localToDraw.m22, localToDraw.m23);
        for (var i = 0; i < source.Length; i++)
        {
            ref var vertex = ref target[i];
            vertex = source[i];
            var (x, y, z) = (vertex.position.x, vertex.position.y, vertex.position.z);
            vertex.position.x = m00 * x + m01 * y + m02 * z + m03;
            vertex.position.y = m10 * x + m11 * y + m12 * z + m13;
            vertex.position.z = m20 * x + m21 * y + m22 * z + m23;
        }
        if (groupAlpha < 1f)
        {
            for (var i = 0; i < target.Length; i++)
                target[i].color.a = (byte)(target[i].color.a * groupAlpha + 0.5f);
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
