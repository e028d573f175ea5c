using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>What OnCollisionEnter2D, Stay2D and Exit2D tell a behaviour about a contact.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D other, Rigidbody2D? otherBody, Collider2D own, Rigidbody2D? ownBody, Vector2 relativeVelocity)
    {
        collider = other;
        gameObject = other.Owner;
        rigidbody = otherBody;
        otherCollider = own;
        otherRigidbody = ownBody;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject { get; }

    /// <summary>The other collider's object's transform.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The other side's body; null when only this side has one.</summary>
    public Rigidbody2D? rigidbody { get; }

    /// <summary>This side's collider (the receiving behaviour's).</summary>
    public Collider2D otherCollider { get; }

    /// <summary>This side's body; null when only the other side has one.</summary>
    public Rigidbody2D? otherRigidbody { get; }

    /// <summary>The other body's velocity minus this one's; a side without a dynamic body counts as still.</summary>
    public Vector2 relativeVelocity { get; }
}
