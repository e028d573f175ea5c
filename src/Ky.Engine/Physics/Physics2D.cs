using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// The 2D world's settings and queries, in the XY plane. Queries see the enabled 2D colliders on active
/// objects where their transforms are now, and only those whose object's layer is in the mask: bit n of a
/// mask stands for layer n. Main thread only.
/// </summary>
public static class Physics2D
{
    /// <summary>The mask bit of layer 2, which the default mask leaves out.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but layer 2.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = -1;

    static readonly Vector2 s_defaultGravity = new(0f, -9.81f);

    /// <summary>What dynamic bodies gain in velocity per second, times their <see cref="Rigidbody2D.gravityScale"/>; (0, -9.81) by default.</summary>
    public static Vector2 gravity { get; set; } = s_defaultGravity;

    /// <summary>Whether queries see triggers; true by default.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="distance"/>; a default (false) hit when there
    /// is none. A collider whose shape holds the origin is hit there, at distance 0.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = Mathf.Infinity, int layerMask = DefaultRaycastLayers)
    {
        EngineThread.Check(nameof(Raycast));
        var unit = direction.normalized;
        RaycastHit2D best = default;
        foreach (var collider in PhysicsWorld.Space2D.Members)
        {
            if (Hit(collider, origin, unit, distance, layerMask) is { } hit && (!best || hit.distance < best.distance))
                best = hit;
        }
        return best;
    }

    /// <summary>Every collider along the ray within <paramref name="distance"/>, nearest first (equal distances in creation order).</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = Mathf.Infinity, int layerMask = DefaultRaycastLayers)
    {
        EngineThread.Check(nameof(RaycastAll));
        var unit = direction.normalized;
        var hits = new List<RaycastHit2D>();
        foreach (var collider in PhysicsWorld.Space2D.Members)
        {
            if (Hit(collider, origin, unit, distance, layerMask) is { } hit)
                hits.Add(hit);
        }
        hits.Sort(static (p, q) => p.distance != q.distance
            ? p.distance.CompareTo(q.distance)
            : p.collider!.GetInstanceID().CompareTo(q.collider!.GetInstanceID()));
        return hits.ToArray();
    }

    /// <summary>The front-most collider whose shape holds the point (see <see cref="OverlapPointAll"/>); null if none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>
    /// Every collider whose shape holds the point, front to back: by the world z of the collider's object,
    /// smallest (nearest a camera looking along +Z) first, equal z in creation order.
    /// </summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        EngineThread.Check(nameof(OverlapPointAll));
        var found = new List<(Collider2D Collider, float Z)>();
        foreach (var collider in PhysicsWorld.Space2D.Members)
        {
            if (!Visible(collider, layerMask))
                continue;
            collider.RefreshShape();
            if (collider.ContainsPoint(point))
                found.Add((collider, collider.Owner.TransformRaw.position.z));
        }
        found.Sort(static (p, q) => p.Z != q.Z ? p.Z.CompareTo(q.Z) : p.Collider.GetInstanceID().CompareTo(q.Collider.GetInstanceID()));
        return found.Select(static f => f.Collider).ToArray();
    }

    internal static void Reset()
    {
        gravity = s_defaultGravity;
        queriesHitTriggers = true;
    }

    static bool Visible([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Collider2D? collider, int layerMask) =>
        collider is not null && (layerMask & (1 << collider.Owner.LayerRaw)) != 0 && (!collider.isTrigger || queriesHitTriggers);

    static RaycastHit2D? Hit(Collider2D? collider, Vector2 origin, Vector2 direction, float maxDistance, int layerMask)
    {
        if (!Visible(collider, layerMask))
            return null;
        collider.RefreshShape();
        if (!collider.RaycastShape(origin, direction, maxDistance, out var distance, out var normal))
            return null;
        return new RaycastHit2D(collider, origin + direction * distance, normal, distance);
    }
}
