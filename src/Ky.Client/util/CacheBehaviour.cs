using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.Rendering;
using Ky.Scripting;

namespace Ky.Util;

/// <summary>
/// A component base that finds its object's standard components once and keeps them while they live, so that
/// scripts reading them every frame do not search the object each time.
/// </summary>
[LuaBind]
public abstract class CacheBehaviour : Behaviour
{
    Camera? m_camera;
    Collider? m_collider;
    Collider2D? m_collider2D;
    Renderer? m_renderer;
    Rigidbody? m_rigidbody;
    Rigidbody2D? m_rigidbody2D;

    public Camera? camera => Cached(ref m_camera);

    public Collider? collider => Cached(ref m_collider);

    public Collider2D? collider2D => Cached(ref m_collider2D);

    public Renderer? renderer => Cached(ref m_renderer);

    public Rigidbody? rigidbody => Cached(ref m_rigidbody);

    public Rigidbody2D? rigidbody2D => Cached(ref m_rigidbody2D);

    T? Cached<T>(ref T? cache) where T : Component
    {
        if (!IsAlive(cache))
            cache = GetComponent<T>();
        return cache;
    }
}
