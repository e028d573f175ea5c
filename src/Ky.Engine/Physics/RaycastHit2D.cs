using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// Where a 2D ray met a collider. The default value is no hit: its <see cref="collider"/> is null, and it
/// converts to false.
/// </summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider2D? collider { get; }

    /// <summary>The world point where the ray met the shape (its origin, for a ray that starts inside).</summary>
    public Vector2 point { get; }

    /// <summary>The unit normal of the outline at <see cref="point"/>, facing the ray; against the ray when it starts inside.</summary>
    public Vector2 normal { get; }

    /// <summary>From the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; }

    public Transform? transform => collider?.transform;

    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    /// <summary>True for a hit.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
