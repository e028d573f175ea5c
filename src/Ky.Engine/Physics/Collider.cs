using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// The base of the 3D shapes that take part in contacts and raycasts. An enabled collider on an active
/// object is in the physics world. On each fixed step, after FixedUpdate, two overlapping colliders of
/// which at least one has an <see cref="attachedRigidbody"/> (and not the same one) are a contact: if either
/// is a trigger, the behaviours of both objects get OnTriggerEnter, then OnTriggerStay on each later
/// step, then OnTriggerExit, each with the other collider; otherwise OnCollisionEnter, Stay and Exit with a
/// <see cref="Collision"/>. Exit also comes at once when a collider of the contact is disabled, destroyed or
/// its object deactivated. 3D colliders never touch 2D ones. Main thread only.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps (OnTrigger*) rather than collisions (OnCollision*).</summary>
    public bool isTrigger;

    private protected Collider()
    {
    }

    /// <summary>The world-space axis-aligned box around the shape, where the transform is now.</summary>
    public Bounds bounds
    {
        get
        {
            ThrowIfDestroyed();
            RefreshShape();
            return WorldBounds;
        }
    }

    /// <summary>The enabled <see cref="Rigidbody"/> on this object or the nearest ancestor that has one; null if none.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            ThrowIfDestroyed();
            return FindBody();
        }
    }

    /// <summary>
    /// Casts <paramref name="ray"/> against this collider alone, whether enabled or not. A ray that starts
    /// inside the shape does not hit it.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        ThrowIfDestroyed();
        RefreshShape();
        if (RaycastShape(ray, out var distance, out var normal) && distance <= maxDistance)
        {
            hitInfo = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }
        hitInfo = default;
        return false;
    }

    /// <summary>The box around the shape as of the last <see cref="RefreshShape"/>.</summary>
    internal Bounds WorldBounds;

    /// <summary>Where this collider sits in the physics world's broad phase; -1 while outside it.</summary>
    internal int ContactSlot = -1;

    /// <summary>Recomputes the world shape and <see cref="WorldBounds"/> from the transform.</summary>
    internal abstract void RefreshShape();

    /// <summary>Where the ray first enters the refreshed shape, at a distance of 0 or more; false when it misses or starts inside.</summary>
    internal abstract bool RaycastShape(Ray ray, out float distance, out Vector3 normal);

    internal Rigidbody? FindBody()
    {
        for (var node = Owner.TransformRaw; node is not null; node = node.ParentRaw)
        {
            // Indexed: walking the list through its interface would allocate on every step.
            var components = node.Owner.ComponentsRaw;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { EnabledRaw: true, IsDestroyed: false } body)
                    return body;
            }
        }
        return null;
    }

    /// <summary>Whether the refreshed shapes of two colliders share a point.</summary>
    internal static bool Overlap(Collider a, Collider b) => (a, b) switch
    {
        (BoxCollider p, BoxCollider q) => p.WorldBounds.Intersects(q.WorldBounds),
        (SphereCollider p, SphereCollider q) => SpheresOverlap(p, q),
        (SphereCollider p, BoxCollider q) => SphereOverlapsBox(p, q),
        (BoxCollider p, SphereCollider q) => SphereOverlapsBox(q, p),
        _ => throw new InvalidOperationException($"No overlap test for {a.GetType().Name} and {b.GetType().Name}."),
    };

    protected override void OnEnable() => PhysicsWorld.Add(this);

    protected override void OnDisable() => PhysicsWorld.Remove(this);

    static bool SpheresOverlap(SphereCollider p, SphereCollider q)
    {
        var reach = p.WorldRadius + q.WorldRadius;
        return (p.WorldCenter - q.WorldCenter).sqrMagnitude <= reach * reach;
    }

    static bool SphereOverlapsBox(SphereCollider sphere, BoxCollider box) =>
        (box.WorldBounds.ClosestPoint(sphere.WorldCenter) - sphere.WorldCenter).sqrMagnitude <= sphere.WorldRadius * sphere.WorldRadius;
}
