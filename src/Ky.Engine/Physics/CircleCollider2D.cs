using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>, in the object's local space. In the
/// world the radius grows with the larger of the scale's x and y, so the circle stays round.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal Vector2 WorldCenter;
    internal float WorldRadius;

    internal override void RefreshShape()
    {
        var transform = Owner.TransformRaw;
        var scale = transform.lossyScale;
        WorldCenter = ToWorld(transform.localToWorldMatrix, offset);
        WorldRadius = MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.y));
        WorldBounds = new Bounds(new Vector3(WorldCenter.x, WorldCenter.y, 0f), new Vector3(WorldRadius * 2f, WorldRadius * 2f, 0f));
    }

    internal override bool ContainsPoint(Vector2 point) => (point - WorldCenter).sqrMagnitude <= WorldRadius * WorldRadius;

    internal override bool RaycastShape(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal) =>
        Geometry2D.RaycastCircle(WorldCenter, WorldRadius, origin, direction, maxDistance, out distance, out normal);
}
