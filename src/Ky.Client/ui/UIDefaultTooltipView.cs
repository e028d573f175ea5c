using System.Collections;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Tasks;
using Ky.Engine.UI;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// The tooltip panel of the "ToolTip" template: shown after the requested delay, it fades in while growing from 87 %
/// to full size in 0.15 s, and fades out while shrinking back, from wherever the fade-in had got to. Main thread only.
/// </summary>
[LuaBind]
public sealed class UIDefaultTooltipView : UITooltipView
{
    const float HiddenAlpha = 0f;
    const float ShownAlpha = 1f;
    const float HiddenScale = 0.87f;
    const float ShownScale = 1f;

    [SerializeField]
    RectTransform? m_rect;

    [SerializeField]
    Text? m_tooltipText;

    [SerializeField]
    Image? m_tooltipImage;

    [SerializeField]
    GameObject? m_tooltipImageObj;

    [SerializeField]
    float m_animTime = 0.15f;

    bool m_show;
    Sprite? m_cacheSprite;
    string m_cacheText = "";
    bool m_isAnim;
    float m_animTimer;
    CanvasGroup? m_canvasGroup;
    float m_startAlpha = HiddenAlpha;
    float m_endAlpha = ShownAlpha;
    float m_startScale = HiddenScale;
    float m_endScale = ShownScale;
    Coroutine? m_delayed;

    /// <summary>The panel's opacity.</summary>
    internal float Alpha => m_canvasGroup?.alpha ?? 0f;

    /// <summary>The panel's uniform scale.</summary>
    internal float Scale => Rect.localScale.x;

    /// <summary>Whether a fade runs.</summary>
    internal bool IsAnimating => m_isAnim;

    /// <summary>Sets the panel's parts, as the template's data does.</summary>
    internal void SetParts(RectTransform? rect, Text? text, Image? image, GameObject? imageObject)
    {
        m_rect = rect;
        m_tooltipText = text;
        m_tooltipImage = image;
        m_tooltipImageObj = imageObject;
    }

    Transform Rect => m_rect is not null ? m_rect : transform;

    public override void ShowTooltip(bool show, float wait, Sprite? s, string? t)
    {
        m_show = show;
        m_cacheSprite = s;
        m_cacheText = t ?? "";
        if (show)
        {
            gameObject.SetActive(true);
            CancelDelayed();
            m_delayed = StartCoroutine(Delayed(wait));
            return;
        }
        CancelDelayed();
        var alpha = Alpha;
        var scale = Scale;
        m_animTimer = m_isAnim ? m_animTime - m_animTimer : 0f;
        // Start values chosen so that the curve passes through where the panel is now: the fade-out takes up from
        // there, without a jump, and ends with the time the fade-in had taken.
        var p = m_animTime > 0f ? Mathf.Clamp01(m_animTimer / m_animTime) : 0f;
        m_startAlpha = p < 1f ? (alpha - p * HiddenAlpha) / (1f - p) : alpha;
        m_startScale = p < 1f ? (scale - p * HiddenScale) / (1f - p) : scale;
        m_endAlpha = HiddenAlpha;
        m_endScale = HiddenScale;
        m_isAnim = true;
    }

    protected override void Awake()
    {
        m_canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        m_canvasGroup.alpha = m_startAlpha;
        SetScale(m_startScale);
    }

    protected override void Update()
    {
        if (!m_isAnim)
            return;
        m_animTimer += Time.deltaTime;
        if (m_animTimer < m_animTime)
        {
            var p = Mathf.Clamp01(m_animTimer / m_animTime);
            m_canvasGroup!.alpha = m_startAlpha + p * (m_endAlpha - m_startAlpha);
            SetScale(m_startScale + p * (m_endScale - m_startScale));
            return;
        }
        m_animTimer = m_animTime;
        m_canvasGroup!.alpha = m_endAlpha;
        SetScale(m_endScale);
        m_isAnim = false;
        if (!m_show)
            gameObject.SetActive(false);
    }

    IEnumerator Delayed(float wait)
    {
        yield return new WaitForSeconds(wait);
        m_delayed = null;
        if (m_cacheSprite is not null && m_tooltipImage is not null)
        {
            m_tooltipImage.sprite = m_cacheSprite;
            m_tooltipImage.SetNativeSize();
            m_tooltipImageObj?.SetActive(true);
        }
        else
        {
            m_tooltipImageObj?.SetActive(false);
        }
        if (m_tooltipText is not null)
            m_tooltipText.text = m_cacheText;
        m_startAlpha = HiddenAlpha;
        m_endAlpha = ShownAlpha;
        m_startScale = HiddenScale;
        m_endScale = ShownScale;
        m_animTimer = 0f;
        m_canvasGroup!.alpha = m_startAlpha;
        SetScale(m_startScale);
        m_isAnim = true;
    }

    void CancelDelayed()
    {
        if (m_delayed is not null)
            StopCoroutine(m_delayed);
        m_delayed = null;
    }

    void SetScale(float scale) => Rect.localScale = new Vector3(scale, scale, scale);
}
