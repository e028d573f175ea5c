using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// The marker shown where the player tapped the map: the "walk" sprite for 3 s where walking is allowed, the
/// "forbidden" one for 1 s elsewhere, pulsing between half and full opacity every 2/3 s of game time. Main thread only.
/// </summary>
[LuaBind]
public sealed class UnitClickEffect : Behaviour
{
    const float WalkSeconds = 3f;
    const float ForbidSeconds = 1f;

    /// <summary>The sprite where walking is allowed (scene data).</summary>
    public Sprite? enableWalk;

    /// <summary>The sprite where it is not (scene data).</summary>
    public Sprite? forbidWalk;

    SpriteRenderer? m_renderer;
    bool m_isShow;
    float m_timer;
    float m_time = WalkSeconds;

    /// <summary>Whether the marker shows.</summary>
    public bool isShow => m_isShow;

    /// <summary>Shows the marker: the walk sprite for 3 s when <paramref name="walkable"/>, the forbidden one for 1 s otherwise.</summary>
    public void Click(bool walkable)
    {
        ThrowIfDestroyed();
        m_renderer ??= GetComponent<SpriteRenderer>();
        if (m_renderer is not null)
            m_renderer.sprite = walkable ? enableWalk : forbidWalk;
        m_time = walkable ? WalkSeconds : ForbidSeconds;
        m_isShow = true;
        m_timer = 0f;
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        ThrowIfDestroyed();
        m_isShow = false;
        gameObject.SetActive(false);
    }

    protected override void Awake() => m_renderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (!m_isShow)
            return;
        m_timer += Time.deltaTime;
        if (m_renderer is not null)
            m_renderer.color = new Color(1f, 1f, 1f, Mathf.Clamp01(MathF.Cos(Time.time * 3f * MathF.PI)) * 0.5f + 0.5f);
        if (m_timer > m_time)
            Hide();
    }
}
