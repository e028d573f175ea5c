using Ky.Engine.Core;

namespace Ky.Engine.Animation;

/// <summary>
/// Plays one of its <see cref="clips"/> on its object and the objects below it: each clip is a state named after
/// it. Enabling it starts the first clip when nothing plays yet. Each frame it advances by the scaled frame time ×
/// <see cref="speed"/> and sets the animated values; a looping clip wraps, another holds its last values. Main
/// thread only.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimationClip[] clips = [];

    float m_speed = 1f;
    AnimationClip? m_current;
    float m_time;

    /// <summary>How fast the states play: 1 as authored, 0 holds them still.</summary>
    public float speed
    {
        get
        {
            ThrowIfDestroyed();
            return m_speed;
        }
        set
        {
            ThrowIfDestroyed();
            m_speed = value;
        }
    }

    /// <summary>The hash states are also known by (<see cref="StringHash.Compute(string)"/> of the name).</summary>
    public static int StringToHash(string name) => StringHash.Compute(name);

    /// <summary>Plays the state of that name from the start; a name no clip has is logged as a warning and changes nothing.</summary>
    public void Play(string stateName) => Play(stateName, -1, 0f);

    public void Play(string stateName, int layer) => Play(stateName, layer, 0f);

    /// <summary>Plays the state of that name from <paramref name="normalizedTime"/> (passes: 0 the start); there is one layer, whatever <paramref name="layer"/> says.</summary>
    public void Play(string stateName, int layer, float normalizedTime) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>Plays the state of that hash from <paramref name="normalizedTime"/>.</summary>
    public void Play(int stateNameHash, int layer, float normalizedTime) => Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>The state playing on the (one) layer; before anything plays, the first clip's state at its start.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        ThrowIfDestroyed();
        var current = IsAlive(m_current) ? m_current : clips.Length > 0 && IsAlive(clips[0]) ? clips[0] : null;
        if (current is null)
            return new AnimatorStateInfo("", 0f, 0f, false);
        var length = current.length;
        return new AnimatorStateInfo(current.name, length, length > 0f ? m_time / length : 1f, current.loop);
    }

    /// <summary>Advances the playing state by <paramref name="deltaTime"/> × <see cref="speed"/> seconds and sets its values.</summary>
    public void Update(float deltaTime)
    {
        ThrowIfDestroyed();
        if (!IsAlive(m_current))
            return;
        m_time += deltaTime * m_speed;
        Sample();
    }

    protected override void OnEnable()
    {
        if (!IsAlive(m_current) && clips.Length > 0 && IsAlive(clips[0]))
            Begin(clips[0], 0f);
    }

    protected override void Update() => Update(Time.deltaTime);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        ThrowIfDestroyed();
        foreach (var clip in clips)
        {
            if (IsAlive(clip) && StringToHash(clip.name) == hash)
            {
                Begin(clip, normalizedTime);
                return;
            }
        }
        Log.Warning($"The animator of '{Owner.name}' has no state {(name is null ? hash.ToString(System.Globalization.CultureInfo.InvariantCulture) : "'" + name + "'")} (layer {layer.ToString(System.Globalization.CultureInfo.InvariantCulture)}).", this);
    }

    void Begin(AnimationClip clip, float normalizedTime)
    {
        m_current = clip;
        m_time = float.IsFinite(normalizedTime) ? normalizedTime * clip.length : 0f;
        Sample();
    }

    void Sample()
    {
        var clip = m_current!;
        var time = clip.length <= 0f ? 0f : clip.loop ? Mathf.Repeat(m_time, clip.length) : Mathf.Clamp(m_time, 0f, clip.length);
        clip.SampleAnimation(Owner, time);
    }
}
