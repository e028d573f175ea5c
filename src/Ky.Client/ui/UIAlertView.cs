using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Resources;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// The animation of a floating alert text: it fades in while its "bg" child rises (0.1 s), holds (0.8 s), then fades
/// out while "bg" rises on (0.2 s), and is recycled into the object pool. Main thread only.
/// </summary>
[LuaBind]
public class UIAlertView : Behaviour
{
    const int Appear = 0;
    const int Hold = 1;
    const int Disappear = 2;
    const float StartScale = 1.4f;
    const float EndScale = 2f;
    const float StartPos = 5f;

    float m_defAlpha = 1f;
    bool m_isAnim;
    float m_animTimer;
    int m_animState;
    readonly float[] m_animTime = [0.1f, 0.8f, 0.2f];
    CanvasGroup? m_canvasGroup;
    Transform? m_textTransform;
    Action? m_callback;

    /// <summary>Whether the animation runs.</summary>
    public bool IsPlaying => m_isAnim;

    /// <summary>The running phase: 0 appearing, 1 holding, 2 disappearing.</summary>
    public int Phase => m_animState;

    /// <summary>Plays the whole animation; <paramref name="callback"/> is called once when it has ended.</summary>
    public void PlayAnim(Action? callback)
    {
        m_callback = callback;
        SetAlpha(0f);
        SetTextY(-(StartScale * StartPos));
        m_animTimer = 0f;
        m_animState = Appear;
        m_isAnim = true;
    }

    /// <summary>Plays the whole animation, holding for <paramref name="showTime"/> seconds.</summary>
    public void PlayAnim(float showTime, Action? callback)
    {
        m_animTime[Hold] = showTime;
        PlayAnim(callback);
    }

    /// <summary>
    /// Skips to the fade-out, which then calls <paramref name="callback"/> in place of the one given to
    /// <see cref="PlayAnim(Action)"/>; when the animation is not running, calls it at once.
    /// </summary>
    public void PlayStopAnim(Action? callback)
    {
        if (!m_isAnim)
        {
            callback?.Invoke();
            return;
        }
        m_callback = callback;
        m_animState = Disappear;
        m_animTimer = 0f;
    }

    /// <summary>Ends the animation at once, invisible, and calls <see cref="EffectEnd"/>.</summary>
    public void StopAnim()
    {
        SetAlpha(0f);
        m_isAnim = false;
        EffectEnd();
    }

    /// <summary>Calls the callback once and recycles the alert.</summary>
    public virtual void EffectEnd()
    {
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
        ObjectPool.Recycle(gameObject);
    }

    protected override void Awake()
    {
        m_canvasGroup = GetComponentInChildren<CanvasGroup>(includeInactive: true);
        if (m_canvasGroup is not null)
            m_defAlpha = m_canvasGroup.alpha;
        m_textTransform = transform.Find("bg");
    }

    protected override void Update()
    {
        if (!m_isAnim)
            return;
        m_animTimer += Time.deltaTime;
        var t = m_animTimer;
        var length = m_animTime[m_animState];
        switch (m_animState)
        {
            case Appear when t < length:
                var rising = QuarterSine(t, length);
                SetAlpha(rising);
                SetTextY(-(StartScale + Mathf.Clamp(rising, 0f, 1f) * (0.99f - StartScale)) * StartPos);
                break;
            case Appear:
                SetAlpha(m_defAlpha);
                SetTextY(0f);
                m_animTimer = 0f;
                m_animState = Hold;
                break;
            case Hold when t > length:
                m_animTimer = 0f;
                m_animState = Disappear;
                break;
            case Disappear when t < length:
                var leaving = QuarterSine(t, length);
                SetAlpha(1f - leaving);
                SetTextY((1f + Mathf.Clamp(leaving, 0f, 1f) * (EndScale - 1f)) * StartPos);
                break;
            case Disappear:
                StopAnim();
                break;
        }
    }

    static float QuarterSine(float t, float length) => MathF.Sin(t * 90f / length * Mathf.Deg2Rad);

    void SetAlpha(float alpha)
    {
        if (m_canvasGroup is not null)
            m_canvasGroup.alpha = alpha;
    }

    void SetTextY(float y)
    {
        if (m_textTransform is not null)
            m_textTransform.localPosition = new Vector3(0f, y, 0f);
    }
}
