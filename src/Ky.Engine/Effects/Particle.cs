using Ky.Engine.Core;

namespace Ky.Engine.Effects;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;

    /// <summary>Seconds it has lived.</summary>
    public float age;

    /// <summary>Seconds it lives in all.</summary>
    public float startLifetime;

    /// <summary>Its size now, in world units across.</summary>
    public float size;

    /// <summary>Its colour now.</summary>
    public Color color;

    /// <summary>Seconds left to live.</summary>
    public readonly float remainingLifetime => startLifetime - age;
}
