using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// Makes the 2D colliders on its object and below it a body, so that they get contacts. A dynamic body (not
/// <see cref="isKinematic"/>) moves in the XY plane by its <see cref="velocity"/> on each fixed step, after
/// FixedUpdate, and <see cref="Physics2D.gravity"/> times <see cref="gravityScale"/> is added to the velocity
/// first; nothing pushes bodies apart. A kinematic body moves only when its transform is moved. A disabled
/// body is no body.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    public bool isKinematic;
    public float gravityScale = 1f;

    /// <summary>In world units per second; kinematic bodies keep it but do not move by it.</summary>
    public Vector2 velocity;

    internal int BodySlot = -1;

    protected override void OnEnable() => PhysicsWorld.Add(this);

    protected override void OnDisable() => PhysicsWorld.Remove(this);

    internal void Integrate(float deltaTime)
    {
        if (isKinematic)
            return;
        velocity += Physics2D.gravity * (gravityScale * deltaTime);
        var transform = Owner.TransformRaw;
        var step = velocity * deltaTime;
        transform.position += new Vector3(step.x, step.y, 0f);
    }
}
