using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space. In the world the
/// box is axis-aligned: a rotated object's box becomes the axis-aligned box that encloses the rotated one, so
/// rotation only ever grows it. Scale applies.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.one;

    internal override void RefreshShape()
    {
        var m = Owner.TransformRaw.localToWorldMatrix;
        var half = size * 0.5f;
        // Each world axis reaches as far as the rotated and scaled local half-sizes add up along it.
        var extents = new Vector3(
            MathF.Abs(m.m00 * half.x) + MathF.Abs(m.m01 * half.y) + MathF.Abs(m.m02 * half.z),
            MathF.Abs(m.m10 * half.x) + MathF.Abs(m.m11 * half.y) + MathF.Abs(m.m12 * half.z),
            MathF.Abs(m.m20 * half.x) + MathF.Abs(m.m21 * half.y) + MathF.Abs(m.m22 * half.z));
        WorldBounds = new Bounds(m.MultiplyPoint3x4(center), extents * 2f);
    }

    internal override bool RaycastShape(Ray ray, out float distance, out Vector3 normal)
    {
        normal = default;
        if (!WorldBounds.IntersectRay(ray, out distance) || distance < 0f)
            return false;
        normal = FaceNormal(ray.GetPoint(distance));
        return true;
    }

    // The outward normal of the face nearest to a point on the box.
    Vector3 FaceNormal(Vector3 point)
    {
        var lo = WorldBounds.min;
        var hi = WorldBounds.max;
        var best = float.PositiveInfinity;
        var normal = Vector3.zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var toLow = MathF.Abs(point[axis] - lo[axis]);
            var toHigh = MathF.Abs(point[axis] - hi[axis]);
            if (toLow < best)
            {
                best = toLow;
                normal = Vector3.zero;
                normal[axis] = -1f;
            }
            if (toHigh < best)
            {
                best = toHigh;
                normal = Vector3.zero;
                normal[axis] = 1f;
            }
        }
        return normal;
    }
}
