using Ky.Engine.Animation;
using Ky.Engine.Core;
using Ky.Engine.Effects;
using Ky.Engine.Rendering;
using Ky.Resources;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// Plays an effect template (its particle systems, mesh renderers, animators and skeletal animations), times it and
/// recycles it. Its length, <see cref="EffectTime"/>, is the longest of its particle systems' durations, its
/// animators' current states and its skeletons' track-0 animations; it loops when one of them loops. Time runs at
/// <see cref="TimeScale"/>. A non-looping effect stops when its time is up; <see cref="onEffectEnd"/> is called once
/// when it is not playing, and with <see cref="autoRemove"/> a stopped effect goes back to the object pool at the end
/// of the frame's updates. Main thread only.
/// </summary>
[LuaBind]
public sealed class EffectController : Behaviour
{
    public bool playAutomatically;
    public bool autoRemove = true;

    /// <summary>Kept for Lua, which mirrors the effect when it is set.</summary>
    public bool isFlip;

    /// <summary>Called once, with nothing, when the effect is not playing; dropped then, and by <see cref="Stop"/> with reset and <see cref="Remove"/>.</summary>
    [NonSerialized]
    public Action? onEffectEnd;

    bool m_isPlaying;
    bool m_autoPlay;
    bool m_isRemove;
    bool m_isLoop;
    ParticleSystem[] m_particles = [];
    MeshRenderer[] m_meshRenderers = [];
    Animator[] m_animators = [];
    SkeletonAnimation[] m_skeletons = [];
    float m_effectTimer;
    float m_effectTime;
    float m_timeScale = 1f;

    /// <summary>Seconds the effect lasts at time scale 1.</summary>
    public float EffectTime => m_effectTime;

    /// <summary>Some particle system of the effect, those below it included, is still emitting or showing particles.</summary>
    public bool isAlive => Array.Exists(m_particles, p => IsAlive(p) && p.IsAlive(true));

    public bool isPlaying => m_isPlaying;

    /// <summary>How fast the effect runs: its skeletons' time scale, its animators' speed and its timer's rate; above 1 its particles are advanced faster too.</summary>
    public float TimeScale
    {
        get => m_timeScale;
        set
        {
            ThrowIfDestroyed();
            m_timeScale = value;
            foreach (var skeleton in m_skeletons)
            {
                if (IsAlive(skeleton) && skeleton.state is { } state)
                    state.timeScale = value;
            }
            foreach (var animator in m_animators)
            {
                if (IsAlive(animator))
                    animator.speed = value;
            }
        }
    }

    /// <summary>Activates the effect and plays every part from its start.</summary>
    public void Play()
    {
        ThrowIfDestroyed();
        gameObject.SetActive(true);
        foreach (var particles in m_particles)
        {
            if (IsAlive(particles))
                particles.Play(true);
        }
        foreach (var renderer in m_meshRenderers)
        {
            if (IsAlive(renderer))
                renderer.enabled = true;
        }
        m_isPlaying = true;
        m_effectTimer = 0f;
        foreach (var animator in m_animators)
        {
            if (!IsAlive(animator))
                continue;
            animator.speed = m_timeScale;
            animator.Play(animator.GetCurrentAnimatorStateInfo(0).shortNameHash, 0, 0f);
        }
        foreach (var skeleton in m_skeletons)
        {
            if (!IsAlive(skeleton) || skeleton.skeleton is not { } pose || skeleton.state is not { } state)
                continue;
            pose.SetToSetupPose();
            if (state.GetCurrent(0) is { } current)
                state.SetAnimation(0, current.animation.name, current.loop);
        }
    }

    /// <summary>Stops the particle systems (their particles live out); with <paramref name="reset"/> drops <see cref="onEffectEnd"/>; with <see cref="autoRemove"/> marks the effect for removal.</summary>
    public void Stop(bool reset)
    {
        ThrowIfDestroyed();
        if (reset)
            onEffectEnd = null;
        m_isPlaying = false;
        foreach (var particles in m_particles)
        {
            if (IsAlive(particles))
                particles.Stop(true);
        }
        if (autoRemove)
            m_isRemove = true;
    }

    /// <summary>Puts the effect back into the object pool and drops <see cref="onEffectEnd"/>.</summary>
    public void Remove()
    {
        ThrowIfDestroyed();
        m_isRemove = false;
        onEffectEnd = null;
        ObjectPool.Recycle(gameObject);
    }

    protected override void Awake()
    {
        m_particles = GetComponentsInChildren<ParticleSystem>(true);
        m_meshRenderers = GetComponentsInChildren<MeshRenderer>(true);
        foreach (var particles in m_particles)
        {
            m_effectTime = Math.Max(m_effectTime, particles.duration);
            m_isLoop |= particles.loop;
        }
        m_animators = GetComponentsInChildren<Animator>(true);
        foreach (var animator in m_animators)
            m_effectTime = Math.Max(m_effectTime, animator.GetCurrentAnimatorStateInfo(0).length);
    }

    protected override void OnEnable() => m_autoPlay = playAutomatically;

    protected override void Start()
    {
        m_skeletons = GetComponentsInChildren<SkeletonAnimation>(true);
        foreach (var skeleton in m_skeletons)
        {
            if (skeleton.state?.GetCurrent(0) is not { } current)
                continue;
            m_effectTime = Math.Max(m_effectTime, current.animation.duration);
            m_isLoop |= current.loop;
        }
    }

    protected override void Update()
    {
        var delta = Time.deltaTime;
        if (m_timeScale > 1f)
        {
            foreach (var particles in m_particles)
            {
                if (IsAlive(particles))
                    particles.Simulate(m_timeScale * delta, false, false);
            }
        }
        if (m_autoPlay)
        {
            Play();
            m_autoPlay = false;
        }
        if (m_isPlaying)
        {
            m_effectTimer += delta * m_timeScale;
            if (m_effectTimer > m_effectTime)
            {
                if (m_isLoop)
                    m_effectTimer = 0f;
                else
                    Stop(false);
            }
        }
        if (onEffectEnd is { } ended && !m_isPlaying)
        {
            onEffectEnd = null;
            ended();
        }
    }

    // After every Update of the frame, so that whatever else ran this frame saw the effect still in place.
    protected override void LateUpdate()
    {
        if (m_isRemove)
            Remove();
    }
}
