/*
 * Adapts the generic contact base to 2D colliders and bodies by supplying their slot, bounds,
 * body, overlap test, hook and message argument; it declares no fields, as the slot lives in the
 * collider.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>The 2D colliders in the world and their contacts.</summary>
internal sealed class ContactSpace2D : ContactSpace<Collider2D, Rigidbody2D>
{
    protected override ref int SlotOf(Collider2D collider) => ref collider.ContactSlot;

    /// <summary>
    /// Refreshing sets WorldBounds from the current transform, so reading the bounds first would
    /// return stale ones.
    /// </summary>
    protected override Bounds RefreshShape(Collider2D collider)
    {
        collider.RefreshShape();
        return collider.WorldBounds;
    }

    protected override Rigidbody2D? FindBody(Collider2D collider) => collider.FindBody();

    protected override bool IsTrigger(Collider2D collider) => collider.isTrigger;

    protected override bool Overlap(Collider2D a, Collider2D b) => Collider2D.Overlap(a, b);

    protected override BehaviourHooks HookFor(bool trigger, ContactPhase phase) => (trigger, phase) switch
    {
        (true, ContactPhase.Enter) => BehaviourHooks.TriggerEnter2D,
        (true, ContactPhase.Stay) => BehaviourHooks.TriggerStay2D,
        (true, _) => BehaviourHooks.TriggerExit2D,
        (false, ContactPhase.Enter) => BehaviourHooks.CollisionEnter2D,
        (false, ContactPhase.Stay) => BehaviourHooks.CollisionStay2D,
        (false, _) => BehaviourHooks.CollisionExit2D,
    };

    /// <summary>
    /// Relative velocity is the other's minus its own: (3, 0) against (1, 0) gives (2, 0).
    /// </summary>
    protected override object Argument(bool trigger, Collider2D other, Rigidbody2D? otherBody, Collider2D own, Rigidbody2D? ownBody) =>
        trigger ? other : new Collision2D(other, otherBody, own, ownBody, VelocityOf(otherBody) - VelocityOf(ownBody));

    /// <summary>
    /// Kinematic bodies keep a velocity they don't move by, so they count as still, like a missing
    /// body.
    /// </summary>
    static Vector2 VelocityOf(Rigidbody2D? body) => body is { isKinematic: false } ? body.velocity : Vector2.zero;
}
