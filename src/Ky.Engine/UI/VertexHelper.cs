using System.Runtime.InteropServices;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// A mesh under construction: vertices (position in the graphic's local space, colour, texture
/// coordinate) and triangles as triples of vertex indices. <see cref="Graphic"/> hands one to
/// <c>OnPopulateMesh</c> and to the <see cref="IMeshModifier"/>s of its object. Triangles may wind
/// either way: UI meshes are drawn without culling.
/// </summary>
public sealed class VertexHelper
{
    readonly List<CanvasVertex> m_vertices = new();
    readonly List<int> m_indices = new();

    public int currentVertCount => m_vertices.Count;

    public int currentIndexCount => m_indices.Count;

    /// <summary>Removes every vertex and triangle, keeping the storage for the next mesh.</summary>
    public void Clear()
    {
        m_vertices.Clear();
        m_indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => m_vertices.Add(new CanvasVertex(position, color, uv0));

    public void AddVert(CanvasVertex vertex) => m_vertices.Add(vertex);

    /// <summary>Adds a triangle of three vertices already added.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An index is not one of a vertex added so far.</exception>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        CheckIndex(idx0, nameof(idx0));
        CheckIndex(idx1, nameof(idx1));
        CheckIndex(idx2, nameof(idx2));
        m_indices.Add(idx0);
        m_indices.Add(idx1);
        m_indices.Add(idx2);
    }

    /// <summary>
    /// Adds four vertices and the two triangles between them. <paramref name="corners"/> and
    /// <paramref name="uvs"/> hold four values each, clockwise from the bottom-left corner as
    /// <see cref="RectTransform.GetLocalCorners"/> and <see cref="Assets.Sprite.uv"/> give them.
    /// </summary>
    /// <exception cref="ArgumentException">A span does not hold four values.</exception>
    public void AddQuad(ReadOnlySpan<Vector3> corners, Color32 color, ReadOnlySpan<Vector2> uvs)
    {
        if (corners.Length != 4)
            throw new ArgumentException("A quad has four corners.", nameof(corners));
        if (uvs.Length != 4)
            throw new ArgumentException("A quad has four texture coordinates.", nameof(uvs));
        var start = m_vertices.Count;
        for (var i = 0; i < 4; i++)
            m_vertices.Add(new CanvasVertex(corners[i], color, uvs[i]));
        AddQuadIndices(start);
    }

    /// <summary>Reads the vertex at <paramref name="i"/>.</summary>
    public void PopulateUIVertex(ref CanvasVertex vertex, int i)
    {
        CheckIndex(i, nameof(i));
        vertex = m_vertices[i];
    }

    /// <summary>Replaces the vertex at <paramref name="i"/>.</summary>
    public void SetUIVertex(CanvasVertex vertex, int i)
    {
        CheckIndex(i, nameof(i));
        m_vertices[i] = vertex;
    }

    /// <summary>The index at <paramref name="i"/> of the triangle list.</summary>
    public int GetIndex(int i)
    {
        if ((uint)i >= (uint)m_indices.Count)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"The mesh has {m_indices.Count} indices.");
        return m_indices[i];
    }

    internal ReadOnlySpan<CanvasVertex> Vertices => CollectionsMarshal.AsSpan(m_vertices);

    internal ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(m_indices);

    /// <summary>An axis-aligned quad from its lower-left and upper-right corners, for the engine's own meshes.</summary>
    internal void AddRect(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        var start = m_vertices.Count;
        m_vertices.Add(new CanvasVertex(new Vector3(min.x, min.y, 0f), color, uvMin));
        m_vertices.Add(new CanvasVertex(new Vector3(min.x, max.y, 0f), color, new Vector2(uvMin.x, uvMax.y)));
        m_vertices.Add(new CanvasVertex(new Vector3(max.x, max.y, 0f), color, uvMax));
        m_vertices.Add(new CanvasVertex(new Vector3(max.x, min.y, 0f), color, new Vector2(uvMax.x, uvMin.y)));
        AddQuadIndices(start);
    }

    /// <summary>Adds four vertices in order and the triangles (0, 1, 2) and (2, 3, 0) between them.</summary>
    internal void AddQuad(ReadOnlySpan<CanvasVertex> corners)
    {
        var start = m_vertices.Count;
        for (var i = 0; i < 4; i++)
            m_vertices.Add(corners[i]);
        AddQuadIndices(start);
    }

    void AddQuadIndices(int start)
    {
        m_indices.Add(start);
        m_indices.Add(start + 1);
        m_indices.Add(start + 2);
        m_indices.Add(start + 2);
        m_indices.Add(start + 3);
        m_indices.Add(start);
    }

    void CheckIndex(int i, string name)
    {
        if ((uint)i >= (uint)m_vertices.Count)
            throw new ArgumentOutOfRangeException(name, i, $"The mesh has {m_vertices.Count} vertices.");
    }
}
