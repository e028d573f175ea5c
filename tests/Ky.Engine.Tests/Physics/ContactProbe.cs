/*
 * Logs the contact hooks an object receives, 3D and 2D, so tests can compare the calls as text.
 * Every hook goes through one method that appends to the shared call list, which keeps the order
 * of calls across objects. Collision hooks also store their argument on the probe itself, where a
 * test can read its details.
 */
using Ky.Engine.Core;
using Ky.Engine.Physics;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Physics;

/// <summary>Records every contact call as "objectName.Hook(otherObjectName)" in <see cref="Probe.Calls"/>.</summary>
public sealed class ContactProbe : Behaviour
{
    /// <summary>The collision records received, in order.</summary>
    public readonly List<Collision> Collisions = new();

    /// <summary>
    /// Enter, stay and exit all add here, so a test that expects a single record must step just
    /// once.
    /// </summary>
    public readonly List<Collision2D> Collisions2D = new();

    /// <summary>
    /// The receiver's name comes first and the other object's last, so one contact yields two
    /// different lines, one from each side.
    /// </summary>
    void Record(string hook, Component other) => Probe.Calls.Add($"{name}.{hook}({other.gameObject.name})");

    protected override void OnTriggerEnter(Collider other) => Record(nameof(OnTriggerEnter), other);
    protected override void OnTriggerStay(Collider other) => Record(nameof(OnTriggerStay), other);
    protected override void OnTriggerExit(Collider other) => Record(nameof(OnTriggerExit), other);

    protected override void OnCollisionEnter(Collision collision)
    {
        // Stored before the line is logged, and kept per probe, unlike the call list.
        Collisions.Add(collision);
        Record(nameof(OnCollisionEnter), collision.collider);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        Collisions.Add(collision);
        Record(nameof(OnCollisionStay), collision.collider);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        Collisions.Add(collision);
        Record(nameof(OnCollisionExit), collision.collider);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Record(nameof(OnTriggerEnter2D), other);
    protected override void OnTriggerStay2D(Collider2D other) => Record(nameof(OnTriggerStay2D), other);
    protected override void OnTriggerExit2D(Collider2D other) => Record(nameof(OnTriggerExit2D), other);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        Collisions2D.Add(collision);
        Record(nameof(OnCollisionEnter2D), collision.collider);
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        Collisions2D.Add(collision);
        Record(nameof(OnCollisionStay2D), collision.collider);
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        Collisions2D.Add(collision);
        Record(nameof(OnCollisionExit2D), collision.collider);
    }
}
