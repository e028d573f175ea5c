using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// The 3D world's settings and queries. Queries see the enabled colliders on active objects where their
/// transforms are now, and only those whose object's layer is in the mask: bit n of a mask stands for layer
/// n. Results come nearest first. Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>The mask bit of layer 2, which the default mask leaves out.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but layer 2.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = -1;

    static readonly Vector3 s_defaultGravity = new(0f, -9.81f, 0f);

    /// <summary>What dynamic bodies with <see cref="Rigidbody.useGravity"/> gain in velocity per second; (0, -9.81, 0) by default.</summary>
    public static Vector3 gravity { get; set; } = s_defaultGravity;

    /// <summary>Whether queries see triggers; true by default.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. A collider whose shape holds the
    /// ray's origin is not hit.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers)
    {
        EngineThread.Check(nameof(Raycast));
        hitInfo = default;
        var found = false;
        foreach (var collider in PhysicsWorld.Space.Members)
        {
            if (Hit(collider, ray, maxDistance, layerMask) is { } hit && (!found || hit.distance < hitInfo.distance))
            {
                hitInfo = hit;
                found = true;
            }
        }
        return found;
    }

    /// <inheritdoc cref="Raycast(Ray, out RaycastHit, float, int)"/>
    public static bool Raycast(Ray ray, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>As <see cref="Raycast(Ray, out RaycastHit, float, int)"/> from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first (equal distances in creation order).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers)
    {
        EngineThread.Check(nameof(RaycastAll));
        var hits = new List<RaycastHit>();
        foreach (var collider in PhysicsWorld.Space.Members)
        {
            if (Hit(collider, ray, maxDistance, layerMask) is { } hit)
                hits.Add(hit);
        }
        hits.Sort(static (p, q) => p.distance != q.distance
            ? p.distance.CompareTo(q.distance)
            : p.collider!.GetInstanceID().CompareTo(q.collider!.GetInstanceID()));
        return hits.ToArray();
    }

    /// <inheritdoc cref="RaycastAll(Ray, float, int)"/>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask);

    internal static void Reset()
    {
        gravity = s_defaultGravity;
        queriesHitTriggers = true;
    }

    static RaycastHit? Hit(Collider? collider, Ray ray, float maxDistance, int layerMask)
    {
        if (collider is null || (layerMask & (1 << collider.Owner.LayerRaw)) == 0 || (collider.isTrigger && !queriesHitTriggers))
            return null;
        collider.RefreshShape();
        if (!collider.RaycastShape(ray, out var distance, out var normal) || distance > maxDistance)
            return null;
        return new RaycastHit(collider, ray.GetPoint(distance), normal, distance);
    }
}
