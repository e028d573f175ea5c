using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh drawn, as it is shared with whatever else uses it.</summary>
    public Mesh? sharedMesh;

    Mesh? m_ownMesh;

    /// <summary>
    /// This filter's own mesh: on first read, a copy of <see cref="sharedMesh"/> (named "… Instance"), or a new
    /// empty mesh when there is none, that becomes the shared one, so that changing it changes this object
    /// alone. Setting it sets <see cref="sharedMesh"/>. The copy is destroyed with the filter.
    /// </summary>
    public Mesh mesh
    {
        get
        {
            ThrowIfDestroyed();
            if (IsAlive(m_ownMesh) && ReferenceEquals(sharedMesh, m_ownMesh))
                return m_ownMesh;
            m_ownMesh = IsAlive(sharedMesh) ? new Mesh(sharedMesh) { name = sharedMesh.name + " Instance" } : new Mesh();
            sharedMesh = m_ownMesh;
            return m_ownMesh;
        }
        set
        {
            ThrowIfDestroyed();
            sharedMesh = value;
        }
    }

    internal override void DestroyCore()
    {
        DestroyImmediate(m_ownMesh);
        m_ownMesh = null;
        base.DestroyCore();
    }
}
