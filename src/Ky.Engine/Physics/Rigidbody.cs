using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// Makes the colliders on its object and below it a body, so that they get contacts. A dynamic body (not
/// <see cref="isKinematic"/>) moves by its <see cref="velocity"/> on each fixed step, after FixedUpdate, and
/// <see cref="useGravity"/> adds <see cref="Physics.gravity"/> to the velocity first; nothing pushes bodies
/// apart. A kinematic body moves only when its transform is moved. A disabled body is no body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public bool isKinematic;
    public bool useGravity = true;

    /// <summary>In world units per second; kinematic bodies keep it but do not move by it.</summary>
    public Vector3 velocity;

    internal int BodySlot = -1;

    protected override void OnEnable() => PhysicsWorld.Add(this);

    protected override void OnDisable() => PhysicsWorld.Remove(this);

    internal void Integrate(float deltaTime)
    {
        if (isKinematic)
            return;
        if (useGravity)
            velocity += Physics.gravity * deltaTime;
        var transform = Owner.TransformRaw;
        transform.position += velocity * deltaTime;
    }
}
