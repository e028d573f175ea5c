using Ky.Engine.Core;

namespace Ky.Engine.Rendering;

/// <summary>From world space to a pass's pixels (top-left origin, y down) through a camera.</summary>
internal readonly struct Projection
{
    // Points exactly on the near or far plane still show, whatever the rounding.
    const float DepthSlack = 1.0001f;

    readonly Matrix4x4 m_worldToClip;
    readonly Rect m_viewport;

    internal Projection(Camera camera, Rect viewport)
    {
        m_worldToClip = camera.projectionMatrix * camera.worldToCameraMatrix;
        m_viewport = viewport;
    }

    Projection(Matrix4x4 worldToClip, Rect viewport)
    {
        m_worldToClip = worldToClip;
        m_viewport = viewport;
    }

    /// <summary>From the space of the points given to <see cref="TryProject"/> to clip space.</summary>
    internal Matrix4x4 WorldToClip => m_worldToClip;

    internal Rect Viewport => m_viewport;

    /// <summary>The same projection of points given in a local space: one matrix a point instead of two, for large meshes.</summary>
    internal Projection FromLocal(in Matrix4x4 localToWorld) => new(m_worldToClip * localToWorld, m_viewport);

    /// <summary>False for a point nearer than the camera's near plane or beyond its far plane, which it does not show.</summary>
    internal bool TryProject(Vector3 world, out Vector2 pixel)
    {
        var clip = m_worldToClip * new Vector4(world.x, world.y, world.z, 1f);
        if (clip.w <= 1e-6f || clip.z < -clip.w * DepthSlack || clip.z > clip.w * DepthSlack)
        {
            pixel = default;
            return false;
        }
        var x = clip.x / clip.w;
        var y = clip.y / clip.w;
        pixel = new Vector2(m_viewport.x + (x * 0.5f + 0.5f) * m_viewport.width, m_viewport.y + (0.5f - y * 0.5f) * m_viewport.height);
        return true;
    }
}
