using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;

namespace Ky.Engine.Effects;

/// <summary>
/// Draws the live particles of the <see cref="ParticleSystem"/> on its object: each a square of the particle's
/// size, upright in the world's XY plane around its position, coloured by the particle's colour times the
/// material's. It shows <see cref="sprite"/> when there is one, else the material's main texture (plain white
/// without one).
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public Sprite? sprite;

    /// <summary>The world-space box around the live particles; an empty box at the object's position without any.</summary>
    public override Bounds bounds
    {
        get
        {
            ThrowIfDestroyed();
            var particles = Owner.GetComponent<ParticleSystem>()?.ParticlesRaw;
            if (particles is null || particles.Count == 0)
                return new Bounds(Owner.TransformRaw.position, Vector3.zero);
            var box = new Bounds(particles[0].position, Vector3.one * particles[0].size);
            foreach (var particle in particles)
                box.Encapsulate(new Bounds(particle.position, Vector3.one * particle.size));
            return box;
        }
    }

    internal List<Particle>? ParticlesRaw => Owner.GetComponent<ParticleSystem>()?.ParticlesRaw;
}
