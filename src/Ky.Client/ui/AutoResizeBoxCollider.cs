using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// Keeps the 3D box collider of a UI element the size of its rectangle: whenever the rectangle's width or height
/// changes, the box becomes width × height × 0, centred half the height up from the element's origin.
/// </summary>
[LuaBind]
public sealed class AutoResizeBoxCollider : Behaviour
{
    RectTransform? m_rect;
    BoxCollider? m_collider;
    float m_width;
    float m_height;

    protected override void Start()
    {
        m_rect = transform as RectTransform;
        m_collider = GetComponent<BoxCollider>();
    }

    protected override void Update()
    {
        if (m_rect is null || !IsAlive(m_collider))
            return;
        var size = m_rect.rect.size;
        if (size.x == m_width && size.y == m_height)
            return;
        m_collider.center = new Vector3(0f, size.y * 0.5f, 0f);
        m_collider.size = new Vector3(size.x, size.y, 0f);
        (m_width, m_height) = (size.x, size.y);
    }
}
