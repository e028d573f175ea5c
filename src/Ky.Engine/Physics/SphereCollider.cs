using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// A sphere of <see cref="radius"/> around <see cref="center"/>, in the object's local space. In the world the
/// radius grows with the largest axis of the scale, so the sphere stays round.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal Vector3 WorldCenter;
    internal float WorldRadius;

    internal override void RefreshShape()
    {
        var transform = Owner.TransformRaw;
        var scale = transform.lossyScale;
        WorldCenter = transform.localToWorldMatrix.MultiplyPoint3x4(center);
        WorldRadius = MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)));
        WorldBounds = new Bounds(WorldCenter, Vector3.one * (WorldRadius * 2f));
    }

    internal override bool RaycastShape(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var toCenter = WorldCenter - ray.origin;
        var radiusSquared = WorldRadius * WorldRadius;
        if (toCenter.sqrMagnitude <= radiusSquared)
            return false;
        var along = Vector3.Dot(toCenter, ray.direction);
        if (along < 0f)
            return false;
        var missSquared = toCenter.sqrMagnitude - along * along;
        if (missSquared > radiusSquared)
            return false;
        distance = along - MathF.Sqrt(radiusSquared - missSquared);
        normal = (ray.GetPoint(distance) - WorldCenter).normalized;
        return true;
    }
}
