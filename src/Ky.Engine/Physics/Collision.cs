using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>What OnCollisionEnter, Stay and Exit tell a behaviour about the other side of a contact.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        collider = other;
        gameObject = other.Owner;
        rigidbody = otherBody;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject { get; }

    /// <summary>The other collider's object's transform.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The other side's body; null when only this side has one.</summary>
    public Rigidbody? rigidbody { get; }

    /// <summary>The other body's velocity minus this one's; a side without a dynamic body counts as still.</summary>
    public Vector3 relativeVelocity { get; }
}
