using System.Diagnostics.CodeAnalysis;
using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>
/// Triangles over vertices, with optional texture coordinates, normals and colours per vertex. Arrays read from
/// it are copies: change them and assign them back. Every per-vertex array is empty or as long as
/// <see cref="vertices"/>, and every triangle index names a vertex; assignments that would break this throw.
/// Setting <see cref="vertices"/> recalculates <see cref="bounds"/>. Front faces wind clockwise as seen from
/// their front. Destroying the mesh drops its arrays. Main thread only.
/// </summary>
public sealed class Mesh : Object
{
    Vector3[] m_vertices = [];
    Vector2[] m_uv = [];
    Vector3[] m_normals = [];
    Color[] m_colors = [];
    int[] m_triangles = [];
    Bounds m_bounds;
    int m_version;

    public Mesh()
    {
    }

    /// <summary>A copy of <paramref name="source"/>: its name, arrays and bounds.</summary>
    internal Mesh(Mesh source)
    {
        RawName = source.RawName;
        m_vertices = (Vector3[])source.m_vertices.Clone();
        m_uv = (Vector2[])source.m_uv.Clone();
        m_normals = (Vector3[])source.m_normals.Clone();
        m_colors = (Color[])source.m_colors.Clone();
        m_triangles = (int[])source.m_triangles.Clone();
        m_bounds = source.m_bounds;
    }

    public int vertexCount
    {
        get
        {
            ThrowIfDestroyed();
            return m_vertices.Length;
        }
    }

    /// <summary>
    /// The vertex positions in the object's local space; null sets none. A new count resizes the other per-vertex
    /// arrays that are not empty (cut, or filled with zeros). Sets <see cref="bounds"/> around them.
    /// </summary>
    /// <exception cref="ArgumentException">The triangles use a vertex beyond the new count.</exception>
    [AllowNull]
    public Vector3[] vertices
    {
        get
        {
            ThrowIfDestroyed();
            return (Vector3[])m_vertices.Clone();
        }
        set
        {
            ThrowIfDestroyed();
            var copy = value is null ? [] : (Vector3[])value.Clone();
            var highest = HighestIndex(m_triangles);
            if (highest >= copy.Length)
                throw new ArgumentException($"The triangles of mesh '{RawName}' use vertex {highest}, but {copy.Length} vertices were given; set the triangles first or Clear the mesh.", nameof(vertices));
            if (copy.Length != m_vertices.Length)
            {
                ResizeIfSet(ref m_uv, copy.Length);
                ResizeIfSet(ref m_normals, copy.Length);
                ResizeIfSet(ref m_colors, copy.Length);
            }
            m_vertices = copy;
            m_bounds = BoundsOf(m_vertices);
            m_version++;
        }
    }

    /// <summary>Texture coordinates, one per vertex, or empty; null sets none.</summary>
    /// <exception cref="ArgumentException">Neither empty nor as long as <see cref="vertices"/>.</exception>
    [AllowNull]
    public Vector2[] uv
    {
        get
        {
            ThrowIfDestroyed();
            return (Vector2[])m_uv.Clone();
        }
        set => SetAttribute(ref m_uv, value, nameof(uv));
    }

    /// <summary>Unit normals, one per vertex, or empty; null sets none. <see cref="RecalculateNormals"/> makes them from the triangles.</summary>
    /// <exception cref="ArgumentException">Neither empty nor as long as <see cref="vertices"/>.</exception>
    [AllowNull]
    public Vector3[] normals
    {
        get
        {
            ThrowIfDestroyed();
            return (Vector3[])m_normals.Clone();
        }
        set => SetAttribute(ref m_normals, value, nameof(normals));
    }

    /// <summary>Vertex colours, one per vertex, or empty; null sets none.</summary>
    /// <exception cref="ArgumentException">Neither empty nor as long as <see cref="vertices"/>.</exception>
    [AllowNull]
    public Color[] colors
    {
        get
        {
            ThrowIfDestroyed();
            return (Color[])m_colors.Clone();
        }
        set => SetAttribute(ref m_colors, value, nameof(colors));
    }

    /// <summary>Three vertex indices per triangle; null sets none.</summary>
    /// <exception cref="ArgumentException">The count is not a multiple of three, or an index names no vertex.</exception>
    [AllowNull]
    public int[] triangles
    {
        get
        {
            ThrowIfDestroyed();
            return (int[])m_triangles.Clone();
        }
        set
        {
            ThrowIfDestroyed();
            var copy = value is null ? [] : (int[])value.Clone();
            if (copy.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{RawName}' got {copy.Length} triangle indices, which is not three per triangle.", nameof(triangles));
            for (var i = 0; i < copy.Length; i++)
            {
                if ((uint)copy[i] >= (uint)m_vertices.Length)
                    throw new ArgumentException($"Triangle index {copy[i]} (at {i}) of mesh '{RawName}' is outside its {m_vertices.Length} vertices.", nameof(triangles));
            }
            m_triangles = copy;
            m_version++;
        }
    }

    /// <summary>The box around the vertices in local space; set by <see cref="vertices"/> and <see cref="RecalculateBounds"/>, or by hand.</summary>
    public Bounds bounds
    {
        get
        {
            ThrowIfDestroyed();
            return m_bounds;
        }
        set
        {
            ThrowIfDestroyed();
            m_bounds = value;
            m_version++;
        }
    }

    /// <summary>Changes with every change of the mesh, so that a renderer uploads only meshes that changed.</summary>
    internal int Version => m_version;

    // The renderer reads the arrays every frame; the public properties copy them.
    internal ReadOnlySpan<Vector3> VerticesRaw => m_vertices;

    internal ReadOnlySpan<Vector2> UvRaw => m_uv;

    internal ReadOnlySpan<Color> ColorsRaw => m_colors;

    internal ReadOnlySpan<int> TrianglesRaw => m_triangles;

    public void SetVertices(List<Vector3>? inVertices) => vertices = inVertices?.ToArray();

    /// <summary>Sets the texture coordinates of <paramref name="channel"/>; only channel 0 (<see cref="uv"/>) exists.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The channel is not 0.</exception>
    public void SetUVs(int channel, List<Vector2>? uvs)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(channel, 0);
        uv = uvs?.ToArray();
    }

    public void SetNormals(List<Vector3>? inNormals) => normals = inNormals?.ToArray();

    public void SetColors(List<Color>? inColors) => colors = inColors?.ToArray();

    /// <summary>Sets the triangles of <paramref name="submesh"/>; a mesh has one, number 0.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The submesh is not 0.</exception>
    public void SetTriangles(int[]? triangles, int submesh)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(submesh, 0);
        this.triangles = triangles;
    }

    /// <inheritdoc cref="SetTriangles(int[], int)"/>
    public void SetTriangles(List<int>? triangles, int submesh) => SetTriangles(triangles?.ToArray(), submesh);

    /// <summary>Empties every array and the bounds.</summary>
    public void Clear()
    {
        ThrowIfDestroyed();
        m_vertices = [];
        m_uv = [];
        m_normals = [];
        m_colors = [];
        m_triangles = [];
        m_bounds = default;
        m_version++;
    }

    /// <summary>Sets <see cref="bounds"/> to the box around the vertices (an empty box at the origin without vertices).</summary>
    public void RecalculateBounds()
    {
        ThrowIfDestroyed();
        m_bounds = BoundsOf(m_vertices);
        m_version++;
    }

    /// <summary>
    /// Sets each vertex normal to the average of the normals of the triangles that use it, weighted by their
    /// area; a vertex no triangle uses gets a zero normal.
    /// </summary>
    public void RecalculateNormals()
    {
        ThrowIfDestroyed();
        var sums = new Vector3[m_vertices.Length];
        for (var i = 0; i < m_triangles.Length; i += 3)
        {
            int a = m_triangles[i], b = m_triangles[i + 1], c = m_triangles[i + 2];
            // As long as twice the area, pointing out of the clockwise (front) side.
            var face = Vector3.Cross(m_vertices[b] - m_vertices[a], m_vertices[c] - m_vertices[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (var i = 0; i < sums.Length; i++)
            sums[i] = sums[i].normalized;
        m_normals = sums;
        m_version++;
    }

    internal override Object CopyAsset() => new Mesh(this);

    internal override void DestroyCore()
    {
        m_vertices = [];
        m_uv = [];
        m_normals = [];
        m_colors = [];
        m_triangles = [];
        base.DestroyCore();
    }

    void SetAttribute<T>(ref T[] field, T[]? value, string name)
    {
        ThrowIfDestroyed();
        var copy = value is null ? [] : (T[])value.Clone();
        if (copy.Length != 0 && copy.Length != m_vertices.Length)
            throw new ArgumentException($"Mesh '{RawName}' has {m_vertices.Length} vertices, but {copy.Length} {name} were given.", name);
        field = copy;
        m_version++;
    }

    static void ResizeIfSet<T>(ref T[] array, int length)
    {
        if (array.Length != 0)
            Array.Resize(ref array, length);
    }

    static int HighestIndex(int[] indices)
    {
        var highest = -1;
        foreach (var index in indices)
            highest = Math.Max(highest, index);
        return highest;
    }

    static Bounds BoundsOf(Vector3[] points)
    {
        if (points.Length == 0)
            return default;
        Vector3 lo = points[0], hi = points[0];
        foreach (var point in points)
        {
            lo = Vector3.Min(lo, point);
            hi = Vector3.Max(hi, point);
        }
        var box = new Bounds();
        box.SetMinMax(lo, hi);
        return box;
    }
}
