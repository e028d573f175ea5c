using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.Scripting;
using Ky.Util;

namespace Ky.UI;

/// <summary>
/// The component on the game's root UI canvas. At creation it finds or makes the fixed UI layers under the canvas
/// (back to front: "HUD4Battle", "HUD" holding "HUD4Building", "Content", "Dialog" holding the backdrop "Modal",
/// "Guide", "Waiting", "Tooltip", "Alert"), fits the full-screen layers to the screen's safe area and calls
/// <see cref="onInit"/>. It also runs the shared modal backdrop: reference-counted by <see cref="ShowModal"/> and
/// <see cref="HideModal"/>, faded in and out along a quarter sine. The tooltip layer gets the <see cref="TooltipManager"/>.
/// Main thread only.
/// </summary>
[LuaBind]
public sealed class UIManager : Behaviour
{
    const int UILayer = 5;
    const float DefaultFadeSeconds = 0.3f;
    static readonly Color s_defaultModalColor = new(0f, 0f, 0f, 0.5f);

    static UIManager? s_instance;

    /// <summary>Called with no arguments once a manager has set up its layers; the session owns the handle.</summary>
    public static LuaFunction? onInit;

    // The start-up scene has no top and bottom backgrounds.
    [SerializeField]
    bool m_isStartScene;

    [SerializeField]
    float m_animTime = DefaultFadeSeconds;

    Canvas? m_canvas;
    Camera? m_uiCamera;
    RectTransform? m_canvasRoot;
    RectTransform? m_contentRoot;
    RectTransform? m_hudRoot;
    RectTransform? m_hud4BuildingRoot;
    RectTransform? m_hud4BattleRoot;
    RectTransform? m_dialogRoot;
    RectTransform? m_guideRoot;
    RectTransform? m_waitingRoot;
    RectTransform? m_alertRoot;
    RectTransform? m_tooltipRoot;
    GameObject? m_modal;
    Image? m_modalImage;
    Color m_defaultColor;
    bool m_isModalShowAnim;
    bool m_isModalHideAnim;
    float m_animTimer;
    int m_modalNum;

    /// <summary>The registered manager; when none is, the first active one in the loaded scenes, which then becomes the registered one; null when there is none.</summary>
    public static UIManager? Instance
    {
        get
        {
            if (s_instance is null || !IsAlive(s_instance))
                s_instance = FindActive();
            return s_instance;
        }
    }

    /// <summary>The size of the canvas root, or (1, 1) without one.</summary>
    public Vector2 size => m_canvasRoot is null ? Vector2.one : m_canvasRoot.rect.size;

    /// <summary>The canvas of the manager's scene object, or null.</summary>
    public Canvas? canvas => m_canvas;

    /// <summary>The first camera among the manager's children, or null.</summary>
    public Camera? uiCamera => m_uiCamera;

    /// <summary>The layer for the game's screens.</summary>
    public RectTransform? ContentRoot => m_contentRoot;

    /// <summary>The HUD layer, drawn behind the content.</summary>
    public RectTransform? HUDRoot => m_hudRoot;

    /// <summary>The battle HUD layer, drawn behind everything else.</summary>
    public RectTransform? HUD4BattleRoot => m_hud4BattleRoot;

    /// <summary>The building HUD layer, the first child of the HUD layer.</summary>
    public RectTransform? HUD4BuildingRoot => m_hud4BuildingRoot;

    /// <summary>The layer of dialogs, holding the modal backdrop.</summary>
    public RectTransform? DialogRoot => m_dialogRoot;

    /// <summary>The guide layer, directly above the dialogs.</summary>
    public RectTransform? GuideRoot => m_guideRoot;

    /// <summary>The layer of waiting indicators.</summary>
    public RectTransform? WaitingRoot => m_waitingRoot;

    /// <summary>The layer of alert texts, drawn above everything; null when set-up stopped before it.</summary>
    public RectTransform? AlertRoot => m_alertRoot;

    /// <summary>The tooltip layer; null when set-up stopped before it.</summary>
    public RectTransform? TooltipRoot => m_tooltipRoot;

    /// <summary>The number of open backdrop requests.</summary>
    internal int ModalCount => m_modalNum;

    /// <summary>The backdrop's image.</summary>
    internal Image? ModalImage => m_modalImage;

    /// <summary>The backdrop's colour as found at set-up; its alpha is the backdrop's full opacity.</summary>
    internal Color DefaultColor => m_defaultColor;

    /// <summary>Whether the scene is the start-up one, which needs no backgrounds; scene data sets it before creation.</summary>
    internal bool IsStartScene
    {
        get => m_isStartScene;
        set => m_isStartScene = value;
    }

    /// <summary>Puts <paramref name="go"/> on the dialog layer at its origin, unscaled; null does nothing.</summary>
    public void AddDialog(GameObject? go) => Place(go?.transform, m_dialogRoot);

    /// <summary>Puts <paramref name="rect"/> on the dialog layer at its origin, unscaled; null does nothing.</summary>
    public void AddDialog(RectTransform? rect) => Place(rect, m_dialogRoot);

    /// <summary>Puts <paramref name="go"/> on the waiting layer at its origin, unscaled; null does nothing.</summary>
    public void AddWaiting(GameObject? go) => Place(go?.transform, m_waitingRoot);

    /// <summary>Puts <paramref name="rect"/> on the waiting layer at its origin, unscaled; null does nothing.</summary>
    public void AddWaiting(RectTransform? rect) => Place(rect, m_waitingRoot);

    /// <summary>Puts <paramref name="go"/> on the alert layer at its origin, unscaled; null does nothing.</summary>
    public void AddAlert(GameObject? go) => Place(go?.transform, m_alertRoot);

    /// <summary>Puts <paramref name="transform"/> on the alert layer at its origin, unscaled; null does nothing.</summary>
    public void AddAlert(Transform? transform) => Place(transform, m_alertRoot);

    /// <summary>Opens one request for the backdrop; the first one shows it, faded in when <paramref name="animation"/> is true.</summary>
    public void ShowModal(bool animation)
    {
        m_modalNum++;
        if (m_modalNum > 1 || m_modal is null)
            return;
        m_modal.SetActive(true);
        m_animTimer = 0f;
        // A running fade-out would otherwise hide the backdrop this request holds.
        m_isModalHideAnim = false;
        m_isModalShowAnim = animation;
        SetModalAlpha(animation ? 0f : m_defaultColor.a);
    }

    /// <summary>Closes one request for the backdrop; the last one hides it, faded out when <paramref name="animation"/> is true. Extra calls keep the count at 0.</summary>
    public void HideModal(bool animation)
    {
        m_modalNum--;
        if (m_modalNum >= 1)
            return;
        m_modalNum = 0;
        m_animTimer = 0f;
        // A running fade-in would otherwise leave a hidden backdrop half-drawn on its next show.
        m_isModalShowAnim = false;
        m_isModalHideAnim = animation;
        if (!animation)
            EndHide();
    }

    /// <summary>Takes the backdrop down whatever the number of open requests, faded out when <paramref name="animation"/> is true.</summary>
    public void ForceHideModal(bool animation)
    {
        m_modalNum = 0;
        HideModal(animation);
    }

    /// <summary>Makes a layer named <paramref name="name"/> under <paramref name="parent"/>, stretched over it, on the UI layer.</summary>
    internal static RectTransform AddChild(string name, Transform parent)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.offsetMin = Vector2.zero;
        rect.offsetMax = Vector2.zero;
        GameUtil.SetLayer(rect, UILayer);
        return rect;
    }

    /// <summary>Moves the top edge of every full-screen child of the canvas root but the last one down by the safe area's bottom inset.</summary>
    internal void MobileFixScreen()
    {
        if (m_canvasRoot is null || Screen.height <= 0)
            return;
        var top = 1f - (Screen.safeArea.y / Screen.height);
        for (var i = 0; i < m_canvasRoot.childCount - 1; i++)
        {
            if (m_canvasRoot.GetChild(i) is RectTransform child && child.anchorMin == Vector2.zero && child.anchorMax == Vector2.one)
                child.anchorMax = new Vector2(1f, top);
        }
    }

    internal static void Reset()
    {
        s_instance = null;
        onInit = null;
    }

    protected override void Awake()
    {
        s_instance = this;
        m_modalNum = 0;
        m_canvas = GetComponent<Canvas>();
        m_uiCamera = GetComponentInChildren<Camera>(includeInactive: true);
        m_canvasRoot = gameObject.AddComponent<RectTransform>();
        if (!SetUpLayers())
            return;
        MobileFixScreen();
        onInit?.Call();
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (m_isModalShowAnim)
        {
            m_animTimer += dt;
            if (m_animTimer < m_animTime)
            {
                SetModalAlpha(QuarterSine() * m_defaultColor.a);
            }
            else
            {
                SetModalAlpha(m_defaultColor.a);
                m_animTimer = 0f;
                m_isModalShowAnim = false;
            }
        }
        if (m_isModalHideAnim)
        {
            m_animTimer += dt;
            if (m_animTimer < m_animTime)
            {
                SetModalAlpha((1f - QuarterSine()) * m_defaultColor.a);
            }
            else
            {
                m_isModalHideAnim = false;
                EndHide();
            }
        }
    }

    protected override void OnDestroy()
    {
        m_modalNum = 0;
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
        m_uiCamera = null;
    }

    // Returns false when the scene lacks its backgrounds: the layers above them are then left out.
    bool SetUpLayers()
    {
        var root = m_canvasRoot!;
        m_contentRoot = FindOrAdd("Content", root, root);
        m_hudRoot = FindOrAdd("HUD", m_contentRoot, root);
        m_hudRoot.SetAsFirstSibling();
        m_hud4BattleRoot = FindOrAdd("HUD4Battle", m_contentRoot, root);
        m_hud4BattleRoot.SetAsFirstSibling();
        m_hud4BuildingRoot = FindOrAdd("HUD4Building", m_hudRoot, m_hudRoot);
        m_hud4BuildingRoot.SetAsFirstSibling();
        m_dialogRoot = FindOrAdd("Dialog", root, root);
        SetUpModal(FindOrAdd("Modal", m_dialogRoot, m_dialogRoot).gameObject);
        if (root.Find("Guide") is null)
            AddChild("Guide", root).SetSiblingIndex(m_dialogRoot.GetSiblingIndex() + 1);
        m_guideRoot = FindOrAdd("Guide", root, root);
        m_waitingRoot = FindOrAdd("Waiting", root, root);
        if (!m_isStartScene && !HideBackgrounds(root))
            return false;
        m_tooltipRoot = FindOrAdd("Tooltip", root, root);
        if (m_tooltipRoot.GetComponent<TooltipManager>() is null)
            m_tooltipRoot.gameObject.AddComponent<TooltipManager>();
        m_alertRoot = FindOrAdd("Alert", root, root);
        return true;
    }

    void SetUpModal(GameObject modal)
    {
        m_modal = modal;
        m_modalImage = modal.GetComponent<Image>();
        if (m_modalImage is null)
        {
            m_modalImage = modal.AddComponent<Image>();
            m_modalImage.color = s_defaultModalColor;
        }
        m_defaultColor = m_modalImage.color;
        modal.SetActive(false);
    }

    bool HideBackgrounds(Transform root)
    {
        var top = root.Find("Topbg");
        var bottom = root.Find("Bottombg");
        if (top is null || bottom is null)
        {
            Log.Error($"UIManager on '{name}': the scene has no {(top is null ? "Topbg" : "Bottombg")} under its canvas; set-up stops before the tooltip and alert layers.", this);
            return false;
        }
        top.gameObject.SetActive(false);
        bottom.gameObject.SetActive(false);
        return true;
    }

    float QuarterSine() => Mathf.Sin(m_animTimer * 90f / m_animTime * Mathf.Deg2Rad);

    void SetModalAlpha(float alpha)
    {
        if (m_modalImage is not null)
            m_modalImage.color = new Color(m_defaultColor.r, m_defaultColor.g, m_defaultColor.b, alpha);
    }

    // The colour goes back to full, ready for the next show.
    void EndHide()
    {
        m_animTimer = 0f;
        SetModalAlpha(m_defaultColor.a);
        m_modal?.SetActive(false);
    }

    // A layer the scene holds as a plain object becomes a UI object rather than getting a twin.
    static RectTransform FindOrAdd(string name, Transform lookUnder, Transform createUnder)
    {
        var found = lookUnder.Find(name);
        return found is null ? AddChild(name, createUnder) : found.gameObject.AddComponent<RectTransform>();
    }

    static void Place(Transform? transform, Transform? layer)
    {
        if (transform is null)
            return;
        transform.SetParent(layer, worldPositionStays: false);
        transform.localPosition = Vector3.zero;
        transform.localScale = Vector3.one;
    }

    static UIManager? FindActive()
    {
        for (var i = 0; i < SceneManager.sceneCount; i++)
        {
            foreach (var root in SceneManager.GetSceneAt(i).GetRootGameObjects())
            {
                var manager = root.GetComponentInChildren<UIManager>();
                if (manager is not null && manager.isActiveAndEnabled)
                    return manager;
            }
        }
        return null;
    }
}
