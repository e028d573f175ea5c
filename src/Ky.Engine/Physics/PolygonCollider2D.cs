using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// A polygon through <see cref="points"/>, in order, around <see cref="Collider2D.offset"/> in the object's local
/// space; the last point joins the first. It may be concave (its inside follows the even-odd rule); fewer
/// than three points make a shape that touches nothing. It turns with the object's rotation about Z and
/// stretches with its scale. A new one is the unit square around the origin.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] points = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];

    Vector2[] m_outline = [];

    internal override ReadOnlySpan<Vector2> Outline => points is { Length: >= 3 } ? m_outline : ReadOnlySpan<Vector2>.Empty;

    internal override void RefreshShape()
    {
        var local = points ?? [];
        if (m_outline.Length != local.Length)
            m_outline = new Vector2[local.Length];
        var m = Owner.TransformRaw.localToWorldMatrix;
        for (var i = 0; i < local.Length; i++)
            m_outline[i] = ToWorld(m, offset + local[i]);
        WorldBounds = BoundsOf(Outline);
    }

    internal override bool ContainsPoint(Vector2 point) => Geometry2D.PolygonContains(Outline, point);

    internal override bool RaycastShape(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal) =>
        Geometry2D.RaycastPolygon(Outline, origin, direction, maxDistance, out distance, out normal);
}
