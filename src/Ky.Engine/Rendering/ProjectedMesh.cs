using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>
/// A mesh renderer's vertices as the last frame projected them, kept so that a large mesh that neither changed nor
/// moved against its camera costs a copy instead of a projection per vertex.
/// </summary>
internal sealed class ProjectedMesh
{
    Mesh? m_mesh;
    int m_version;
    Matrix4x4 m_localToClip;
    Rect m_viewport;
    Color m_tint;
    RenderVertex[] m_vertices = [];
    int m_count;

    /// <summary>False when a vertex lies outside the camera's depth range: the mesh is not drawn.</summary>
    internal bool Visible { get; private set; }

    internal PixelBounds Bounds { get; private set; }

    internal ReadOnlySpan<RenderVertex> Vertices => m_vertices.AsSpan(0, m_count);

    /// <summary>Projects the mesh unless the last projection was of the same mesh, version, placement and tint.</summary>
    internal void Update(Mesh mesh, in Projection projection, Color tint)
    {
        if (ReferenceEquals(mesh, m_mesh) && mesh.Version == m_version && projection.WorldToClip.Equals(m_localToClip)
            && projection.Viewport == m_viewport && tint.Equals(m_tint))
            return;
        m_mesh = mesh;
        m_version = mesh.Version;
        m_localToClip = projection.WorldToClip;
        m_viewport = projection.Viewport;
        m_tint = tint;
        Project(mesh, projection, tint);
    }

    void Project(Mesh mesh, in Projection projection, Color tint)
    {
        var positions = mesh.VerticesRaw;
        var uvs = mesh.UvRaw;
        var colors = mesh.ColorsRaw;
        if (m_vertices.Length < positions.Length)
            m_vertices = new RenderVertex[positions.Length];
        m_count = positions.Length;
        Color32 plain = tint;
        // A white tint leaves the vertex colours as they are, so the common case skips the multiplication.
        var white = tint.Equals(Color.white);
        var bounds = new PixelBounds();
        Visible = false;
        for (var i = 0; i < positions.Length; i++)
        {
            if (!projection.TryProject(positions[i], out var pixel))
                return;
            Color32 color = i >= colors.Length ? plain : white ? colors[i] : colors[i] * tint;
            m_vertices[i] = new RenderVertex(pixel, i < uvs.Length ? uvs[i] : Vector2.zero, color);
            bounds.Add(pixel);
        }
        Bounds = bounds;
        Visible = true;
    }
}
