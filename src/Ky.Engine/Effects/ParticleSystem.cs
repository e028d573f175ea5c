using Ky.Engine.Core;

namespace Ky.Engine.Effects;

/// <summary>
/// Emits particles from its object's position for <see cref="duration"/> seconds a cycle (cycles repeat while
/// <see cref="loop"/>): <see cref="rateOverTime"/> a second, plus each burst when its cycle time comes. A particle
/// starts with <see cref="startLifetime"/>, <see cref="startSize"/> and <see cref="startColor"/>, moving at
/// <see cref="startSpeed"/> in a direction within <see cref="shapeAngle"/> degrees of the object's up (its +Y),
/// and lives in world space: moving the object later does not move it. Over its life its colour goes from
/// <see cref="startColor"/> to <see cref="endColor"/> and its size from <see cref="startSize"/> to
/// <see cref="startSize"/> × <see cref="endSize"/>, where those switches are on. Each frame advances it by the
/// scaled frame time × <see cref="simulationSpeed"/>; existing particles age and move first, then new ones are
/// emitted with age 0, and a particle is gone once its age reaches its lifetime. A
/// <see cref="ParticleSystemRenderer"/> on the object draws it. Main thread only.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public float startLifetime = 1f;
    public float startSpeed = 1f;
    public float startSize = 0.1f;
    public Color startColor = Color.white;
    public float gravityModifier;
    public int maxParticles = 1000;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];

    /// <summary>Half the angle of the cone particles leave in, in degrees about the object's up, in its XY plane.</summary>
    public float shapeAngle = 25f;

    /// <summary>The radius of the disc (in the object's XY plane) particles start in.</summary>
    public float shapeRadius;

    public bool colorOverLifetime;
    public Color endColor = Color.white;
    public bool sizeOverLifetime;

    /// <summary>The size at the end of a particle's life, as a multiple of <see cref="startSize"/>.</summary>
    public float endSize;

    public float simulationSpeed = 1f;

    /// <summary>The seed of the system's own random numbers; 0 takes one from the engine's <see cref="Random"/> when it plays.</summary>
    public int randomSeed;

    readonly List<Particle> m_particles = [];
    System.Random? m_random;
    float m_cycleTime;
    float m_emitDebt;
    bool m_emitting;
    bool m_played;

    /// <summary>Played and not stopped, and still emitting or with live particles.</summary>
    public bool isPlaying
    {
        get
        {
            ThrowIfDestroyed();
            return m_played && (m_emitting || m_particles.Count > 0);
        }
    }

    /// <summary>Whether it is still emitting (a cycle is running).</summary>
    public bool isEmitting
    {
        get
        {
            ThrowIfDestroyed();
            return m_emitting;
        }
    }

    /// <summary>Neither emitting nor holding live particles.</summary>
    public bool isStopped
    {
        get
        {
            ThrowIfDestroyed();
            return !m_emitting && m_particles.Count == 0;
        }
    }

    public int particleCount
    {
        get
        {
            ThrowIfDestroyed();
            return m_particles.Count;
        }
    }

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get
        {
            ThrowIfDestroyed();
            return m_cycleTime;
        }
    }

    /// <summary>Whether any particle system, this one and (with <paramref name="withChildren"/>) those below it, is emitting or has live particles.</summary>
    public bool IsAlive(bool withChildren)
    {
        ThrowIfDestroyed();
        if (!withChildren)
            return !isStopped;
        foreach (var system in Owner.GetComponentsInChildren<ParticleSystem>(true))
        {
            if (!system.isStopped)
                return true;
        }
        return false;
    }

    public bool IsAlive() => IsAlive(true);

    /// <summary>Starts a new cycle from time 0, keeping the live particles; with <paramref name="withChildren"/> the systems below it too.</summary>
    public void Play(bool withChildren)
    {
        ThrowIfDestroyed();
        foreach (var system in Systems(withChildren))
            system.Begin();
    }

    public void Play() => Play(true);

    /// <summary>Stops emitting; the live particles live out their lives.</summary>
    public void Stop(bool withChildren)
    {
        ThrowIfDestroyed();
        foreach (var system in Systems(withChildren))
        {
            system.m_emitting = false;
            system.m_played = false;
        }
    }

    public void Stop() => Stop(true);

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren)
    {
        ThrowIfDestroyed();
        foreach (var system in Systems(withChildren))
            system.m_particles.Clear();
    }

    public void Clear() => Clear(true);

    /// <summary>
    /// Advances the system by <paramref name="t"/> seconds at once (as frames would, in one step); with
    /// <paramref name="restart"/> it first clears its particles and plays from time 0.
    /// </summary>
    public void Simulate(float t, bool withChildren, bool restart)
    {
        ThrowIfDestroyed();
        foreach (var system in Systems(withChildren))
        {
            if (restart)
            {
                system.m_particles.Clear();
                system.Begin();
            }
            system.Advance(t);
        }
    }

    public void Simulate(float t) => Simulate(t, true, true);

    /// <summary>Emits <paramref name="count"/> particles now, whether it plays or not.</summary>
    public void Emit(int count)
    {
        ThrowIfDestroyed();
        EmitNow(count);
    }

    /// <summary>Copies the live particles into <paramref name="particles"/> and answers how many it copied.</summary>
    public int GetParticles(Particle[] particles)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(particles);
        var count = Math.Min(particles.Length, m_particles.Count);
        m_particles.CopyTo(0, particles, 0, count);
        return count;
    }

    internal List<Particle> ParticlesRaw => m_particles;

    protected override void OnEnable()
    {
        if (playOnAwake && !m_played)
            Play(false);
    }

    protected override void Update() => Advance(Time.deltaTime * simulationSpeed);

    ParticleSystem[] Systems(bool withChildren) => withChildren ? Owner.GetComponentsInChildren<ParticleSystem>(true) : [this];

    void Begin()
    {
        m_random ??= new System.Random(randomSeed != 0 ? randomSeed : (int)(Random.value * int.MaxValue));
        m_cycleTime = 0f;
        m_emitDebt = 0f;
        m_emitting = true;
        m_played = true;
    }

    void Advance(float dt)
    {
        if (dt <= 0f)
            return;
        Age(dt);
        var remaining = dt;
        while (m_emitting && remaining > 0f)
        {
            var step = Math.Min(remaining, Math.Max(duration - m_cycleTime, 0f));
            EmitBetween(m_cycleTime, m_cycleTime + step);
            m_cycleTime += step;
            remaining -= step;
            if (m_cycleTime < duration)
                continue;
            if (loop && duration > 0f)
                m_cycleTime = 0f;
            else
                m_emitting = false;
        }
    }

    void Age(float dt)
    {
        var gravity = Physics.Physics.gravity * gravityModifier;
        for (var i = m_particles.Count - 1; i >= 0; i--)
        {
            var particle = m_particles[i];
            particle.age += dt;
            if (particle.age >= particle.startLifetime)
            {
                m_particles.RemoveAt(i);
                continue;
            }
            particle.velocity += gravity * dt;
            particle.position += particle.velocity * dt;
            var life = particle.age / particle.startLifetime;
            particle.color = colorOverLifetime ? Color.Lerp(startColor, endColor, life) : startColor;
            particle.size = sizeOverLifetime ? startSize * Mathf.Lerp(1f, endSize, life) : startSize;
            m_particles[i] = particle;
        }
    }

    // Bursts at cycle times in [from, to); one at the cycle's very end goes with the step that reaches it.
    void EmitBetween(float from, float to)
    {
        foreach (var burst in bursts)
        {
            if (burst.time >= from && (burst.time < to || (to >= duration && burst.time <= to)))
                EmitNow(burst.count);
        }
        m_emitDebt += rateOverTime * (to - from);
        var whole = (int)m_emitDebt;
        m_emitDebt -= whole;
        EmitNow(whole);
    }

    void EmitNow(int count)
    {
        m_random ??= new System.Random(randomSeed != 0 ? randomSeed : (int)(Random.value * int.MaxValue));
        var transform = Owner.TransformRaw;
        var world = transform.localToWorldMatrix;
        for (var i = 0; i < count && m_particles.Count < maxParticles; i++)
        {
            var angle = (float)((m_random.NextDouble() * 2.0 - 1.0) * shapeAngle) * Mathf.Deg2Rad;
            var localDirection = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
            var spot = (float)(m_random.NextDouble() * 2.0 * Math.PI);
            var distance = shapeRadius * MathF.Sqrt((float)m_random.NextDouble());
            var localStart = new Vector3(MathF.Cos(spot) * distance, MathF.Sin(spot) * distance, 0f);
            m_particles.Add(new Particle
            {
                position = world.MultiplyPoint3x4(localStart),
                velocity = world.MultiplyVector(localDirection).normalized * startSpeed,
                startLifetime = Math.Max(startLifetime, 0f),
                size = startSize,
                color = startColor,
            });
        }
        // A particle with no lifetime never shows.
        m_particles.RemoveAll(static p => p.startLifetime <= 0f);
    }
}
