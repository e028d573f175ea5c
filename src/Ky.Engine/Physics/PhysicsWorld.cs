using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// The bodies and colliders in the world, 3D and 2D apart. The frame loop steps it on each fixed step, after
/// FixedUpdate: bodies move first, then contacts are found and reported. Main thread only.
/// </summary>
internal static class PhysicsWorld
{
    static readonly ContactSpace3D s_space = new();
    static readonly ContactSpace2D s_space2D = new();
    static readonly BehaviourList s_bodies = new(static b => ref ((Rigidbody)b).BodySlot);
    static readonly BehaviourList s_bodies2D = new(static b => ref ((Rigidbody2D)b).BodySlot);

    internal static ContactSpace3D Space => s_space;

    internal static ContactSpace2D Space2D => s_space2D;

    internal static void Add(Collider collider) => s_space.Add(collider);

    internal static void Remove(Collider collider) => s_space.Remove(collider);

    internal static void Add(Collider2D collider) => s_space2D.Add(collider);

    internal static void Remove(Collider2D collider) => s_space2D.Remove(collider);

    internal static void Add(Rigidbody body) => s_bodies.Add(body);

    internal static void Remove(Rigidbody body) => s_bodies.Remove(body);

    internal static void Add(Rigidbody2D body) => s_bodies2D.Add(body);

    internal static void Remove(Rigidbody2D body) => s_bodies2D.Remove(body);

    internal static void Step()
    {
        var deltaTime = Time.fixedDeltaTime;
        var count = s_bodies.BeginWalk();
        for (var i = 0; i < count; i++)
            (s_bodies[i] as Rigidbody)?.Integrate(deltaTime);
        count = s_bodies2D.BeginWalk();
        for (var i = 0; i < count; i++)
            (s_bodies2D[i] as Rigidbody2D)?.Integrate(deltaTime);
        s_space.Step();
        s_space2D.Step();
    }

    internal static void Reset()
    {
        s_space.Clear();
        s_space2D.Clear();
        s_bodies.Clear();
        s_bodies2D.Clear();
    }
}
