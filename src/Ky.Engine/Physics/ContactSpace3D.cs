/*
 * Binds the generic contact base to 3D colliders and bodies, answering its questions from the
 * collider itself and building the message argument from the pair's bodies.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>The 3D colliders in the world and their contacts.</summary>
internal sealed class ContactSpace3D : ContactSpace<Collider, Rigidbody>
{
    /// <summary>
    /// Returned by ref, so a write through it changes the collider's own field.
    /// </summary>
    protected override ref int SlotOf(Collider collider) => ref collider.ContactSlot;

    protected override Bounds RefreshShape(Collider collider)
    {
        collider.RefreshShape();
        return collider.WorldBounds;
    }

    protected override Rigidbody? FindBody(Collider collider) => collider.FindBody();

    protected override bool IsTrigger(Collider collider) => collider.isTrigger;

    protected override bool Overlap(Collider a, Collider b) => Collider.Overlap(a, b);

    /// <summary>
    /// Any phase other than Enter or Stay maps to an exit hook.
    /// </summary>
    protected override BehaviourHooks HookFor(bool trigger, ContactPhase phase) => (trigger, phase) switch
    {
        (true, ContactPhase.Enter) => BehaviourHooks.TriggerEnter,
        (true, ContactPhase.Stay) => BehaviourHooks.TriggerStay,
        (true, _) => BehaviourHooks.TriggerExit,
        (false, ContactPhase.Enter) => BehaviourHooks.CollisionEnter,
        (false, ContactPhase.Stay) => BehaviourHooks.CollisionStay,
        (false, _) => BehaviourHooks.CollisionExit,
    };

    /// <summary>
    /// A trigger passes the bare collider. Otherwise, with no other body and its own at (0, -5, 0),
    /// the relative velocity is (0, 5, 0).
    /// </summary>
    protected override object Argument(bool trigger, Collider other, Rigidbody? otherBody, Collider own, Rigidbody? ownBody) =>
        trigger ? other : new Collision(other, otherBody, VelocityOf(otherBody) - VelocityOf(ownBody));

    /// <summary>
    /// Zero for a null or kinematic body, whatever its velocity field holds.
    /// </summary>
    static Vector3 VelocityOf(Rigidbody? body) => body is { isKinematic: false } ? body.velocity : Vector3.zero;
}
