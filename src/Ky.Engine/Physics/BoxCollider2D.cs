using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>, in the object's local space. It turns
/// with the object's rotation about Z and stretches with its scale.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.one;

    readonly Vector2[] m_corners = new Vector2[4];

    internal override ReadOnlySpan<Vector2> Outline => m_corners;

    internal override void RefreshShape()
    {
        var m = Owner.TransformRaw.localToWorldMatrix;
        var half = size * 0.5f;
        m_corners[0] = ToWorld(m, offset + new Vector2(-half.x, -half.y));
        m_corners[1] = ToWorld(m, offset + new Vector2(-half.x, half.y));
        m_corners[2] = ToWorld(m, offset + new Vector2(half.x, half.y));
        m_corners[3] = ToWorld(m, offset + new Vector2(half.x, -half.y));
        WorldBounds = BoundsOf(m_corners);
    }

    internal override bool ContainsPoint(Vector2 point) => Geometry2D.PolygonContains(m_corners, point);

    internal override bool RaycastShape(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal) =>
        Geometry2D.RaycastPolygon(m_corners, origin, direction, maxDistance, out distance, out normal);
}
