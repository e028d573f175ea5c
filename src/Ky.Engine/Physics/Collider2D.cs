using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// The base of the 2D shapes, which lie in the world's XY plane (z is ignored). An enabled collider on an
/// active object is in the 2D physics world. On each fixed step, after FixedUpdate, two overlapping colliders
/// of which at least one has an <see cref="attachedRigidbody"/> (and not the same one) are a contact: if
/// either is a trigger, the behaviours of both objects get OnTriggerEnter2D, then OnTriggerStay2D on each
/// later step, then OnTriggerExit2D, each with the other collider; otherwise OnCollisionEnter2D, Stay2D and
/// Exit2D with a <see cref="Collision2D"/>. Exit also comes at once when a collider of the contact is
/// disabled, destroyed or its object deactivated. 2D colliders never touch 3D ones. Main thread only.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>A trigger reports overlaps (OnTrigger*2D) rather than collisions (OnCollision*2D).</summary>
    public bool isTrigger;

    /// <summary>Where the shape sits in the object's local space.</summary>
    public Vector2 offset;

    private protected Collider2D()
    {
    }

    /// <summary>The world-space axis-aligned box around the shape, where the transform is now; its z size is 0.</summary>
    public Bounds bounds
    {
        get
        {
            ThrowIfDestroyed();
            RefreshShape();
            return WorldBounds;
        }
    }

    /// <summary>The enabled <see cref="Rigidbody2D"/> on this object or the nearest ancestor that has one; null if none.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            ThrowIfDestroyed();
            return FindBody();
        }
    }

    /// <summary>
    /// Whether the world point lies inside the shape where the transform is now, whether the collider is
    /// enabled or not; points on the outline may count either way. A polygon's inside follows the even-odd
    /// rule, so concave outlines work.
    /// </summary>
    public bool OverlapPoint(Vector2 point)
    {
        ThrowIfDestroyed();
        RefreshShape();
        return ContainsPoint(point);
    }

    /// <summary>The box around the shape as of the last <see cref="RefreshShape"/>.</summary>
    internal Bounds WorldBounds;

    /// <summary>Where this collider sits in the physics world's broad phase; -1 while outside it.</summary>
    internal int ContactSlot = -1;

    /// <summary>Recomputes the world shape and <see cref="WorldBounds"/> from the transform.</summary>
    internal abstract void RefreshShape();

    internal abstract bool ContainsPoint(Vector2 point);

    /// <summary>
    /// Where the ray first meets the refreshed shape, within <paramref name="maxDistance"/>: a ray that starts
    /// inside hits at distance 0 with the normal against it.
    /// </summary>
    internal abstract bool RaycastShape(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);

    internal Rigidbody2D? FindBody()
    {
        for (var node = Owner.TransformRaw; node is not null; node = node.ParentRaw)
        {
            // Indexed: walking the list through its interface would allocate on every step.
            var components = node.Owner.ComponentsRaw;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody2D { EnabledRaw: true, IsDestroyed: false } body)
                    return body;
            }
        }
        return null;
    }

    /// <summary>Whether the refreshed shapes of two colliders share a point.</summary>
    internal static bool Overlap(Collider2D a, Collider2D b) => (a, b) switch
    {
        (CircleCollider2D p, CircleCollider2D q) =>
            (p.WorldCenter - q.WorldCenter).sqrMagnitude <= (p.WorldRadius + q.WorldRadius) * (p.WorldRadius + q.WorldRadius),
        (CircleCollider2D p, _) => Geometry2D.CircleOverlapsPolygon(p.WorldCenter, p.WorldRadius, b.Outline),
        (_, CircleCollider2D q) => Geometry2D.CircleOverlapsPolygon(q.WorldCenter, q.WorldRadius, a.Outline),
        _ => Geometry2D.PolygonsOverlap(a.Outline, b.Outline),
    };

    /// <summary>The world outline of a polygonal shape, as of the last <see cref="RefreshShape"/>; empty for a circle.</summary>
    internal virtual ReadOnlySpan<Vector2> Outline => ReadOnlySpan<Vector2>.Empty;

    protected override void OnEnable() => PhysicsWorld.Add(this);

    protected override void OnDisable() => PhysicsWorld.Remove(this);

    /// <summary>Maps a local point of the shape to the world plane.</summary>
    private protected static Vector2 ToWorld(in Matrix4x4 m, Vector2 local) =>
        new(m.m00 * local.x + m.m01 * local.y + m.m03, m.m10 * local.x + m.m11 * local.y + m.m13);

    /// <summary>The box around a world outline, flat in z.</summary>
    private protected static Bounds BoundsOf(ReadOnlySpan<Vector2> outline)
    {
        if (outline.IsEmpty)
            return default;
        var lo = outline[0];
        var hi = outline[0];
        foreach (var point in outline)
        {
            lo = Vector2.Min(lo, point);
            hi = Vector2.Max(hi, point);
        }
        var box = new Bounds();
        box.SetMinMax(new Vector3(lo.x, lo.y, 0f), new Vector3(hi.x, hi.y, 0f));
        return box;
    }
}
