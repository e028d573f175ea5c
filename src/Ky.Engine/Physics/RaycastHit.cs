using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>Where a 3D ray met a collider. The default value is no hit: its <see cref="collider"/> is null.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider? collider { get; }

    /// <summary>The world point where the ray entered the shape.</summary>
    public Vector3 point { get; }

    /// <summary>The outward unit normal of the surface at <see cref="point"/>.</summary>
    public Vector3 normal { get; }

    /// <summary>From the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; }

    public Transform? transform => collider?.transform;

    public Rigidbody? rigidbody => collider?.attachedRigidbody;
}
