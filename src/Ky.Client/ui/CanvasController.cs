using System.Collections;
using Ky.Engine.Core;
using Ky.Engine.Tasks;
using Ky.Engine.UI;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// Fades a UI panel in and out: it captures the graphics below it (inactive ones too) with their colours, and a fade
/// moves each one's opacity between 0 and its captured opacity over real time, one step at the end of each frame,
/// with the panel's tap receiver (its <see cref="GraphicRaycaster"/>) off meanwhile. A fade starts from its first
/// value (0 for a fade in) and takes its first step at the end of the next frame, so that it spans the frames that
/// follow the call. With <see cref="AutoFade"/> it fades in whenever it is enabled; a fade out deactivates the panel.
/// Graphics held by a controller below it (or itself) marked <see cref="ExclusiveController"/> are left to that one.
/// Main thread only.
/// </summary>
[LuaBind]
public sealed class CanvasController : Behaviour
{
    public float DefaultSpeed = 0.4f;
    public bool AutoFade = true;
    public bool ExclusiveController;

    /// <summary>The captured graphics.</summary>
    [NonSerialized]
    public List<Fadable> FadableComponents = [];

    [NonSerialized]
    public bool IsRaycaster;

    [NonSerialized]
    public bool Initialised;

    [NonSerialized]
    public GraphicRaycaster? CanvasRaycaster;

    Coroutine? m_fade;

    /// <summary>Captures the graphics below it (see <see cref="Initialise(bool, bool)"/>), the nested controllers' not forced.</summary>
    public void Initialise(bool Override) => Initialise(Override, false);

    /// <summary>
    /// Captures the graphics below it, once: with <paramref name="Override"/> it forgets what it held and starts again.
    /// The controllers below it are initialised first, with <paramref name="TreeOverload"/> as their override.
    /// </summary>
    [LuaHide]
    public void Initialise(bool Override, bool TreeOverload)
    {
        ThrowIfDestroyed();
        if (Override)
        {
            FadableComponents.Clear();
            Initialised = false;
        }
        if (Initialised)
            return;
        var controllers = GetComponentsInChildren<CanvasController>(true);
        foreach (var nested in controllers)
        {
            if (!ReferenceEquals(nested, this))
                nested.Initialise(TreeOverload, TreeOverload);
        }
        foreach (var graphic in GetComponentsInChildren<Graphic>(true))
        {
            if (Array.Exists(controllers, c => c.ExclusiveController && c.Holds(graphic)))
                continue;
            FadableComponents.Add(new Fadable(graphic));
        }
        CanvasRaycaster = GetComponent<GraphicRaycaster>();
        IsRaycaster = CanvasRaycaster is not null;
        Initialised = true;
    }

    /// <summary>Every captured graphic at its captured colour with opacity 0.</summary>
    public void NoAlpha()
    {
        foreach (var fadable in FadableComponents)
            SetColor(fadable, WithAlpha(fadable.Col, 0f));
    }

    /// <summary>Every captured graphic back at its captured colour.</summary>
    public void FullAlpha()
    {
        foreach (var fadable in FadableComponents)
            SetColor(fadable, fadable.Col);
    }

    /// <summary>Marks the graphics that take part in a fade: on objects active in the hierarchy and enabled.</summary>
    public void SetActivity()
    {
        foreach (var fadable in FadableComponents)
            fadable.Active = IsAlive(fadable.EncapsulatedComponent) && fadable.Object.activeInHierarchy && fadable.EncapsulatedComponent.enabled;
    }

    public void FadeIn() => FadeIn(DefaultSpeed);

    /// <summary>Fades the graphics in over <paramref name="Length"/> seconds of real time; nothing while the panel is inactive.</summary>
    public void FadeIn(float Length)
    {
        ThrowIfDestroyed();
        if (!gameObject.activeInHierarchy)
            return;
        Initialise(false, false);
        BeginFade();
        m_fade = StartCoroutine(Fade(Length, fadingIn: true));
    }

    public void FadeOut() => FadeOut(DefaultSpeed);

    /// <summary>Fades the graphics out over <paramref name="Duration"/> seconds of real time, then deactivates the panel; nothing while it is inactive.</summary>
    public void FadeOut(float Duration)
    {
        ThrowIfDestroyed();
        if (!gameObject.activeInHierarchy)
            return;
        BeginFade();
        m_fade = StartCoroutine(Fade(Duration, fadingIn: false));
    }

    protected override void Awake() => Initialise(false, false);

    protected override void OnEnable()
    {
        if (AutoFade)
            FadeIn();
    }

    bool Holds(Graphic graphic) => FadableComponents.Exists(f => ReferenceEquals(f.EncapsulatedComponent, graphic));

    void BeginFade()
    {
        if (m_fade is not null)
            StopCoroutine(m_fade);
        m_fade = null;
        SetRaycaster(false);
        SetActivity();
    }

    IEnumerator Fade(float length, bool fadingIn)
    {
        if (fadingIn)
            NoAlpha();
        else
            FullAlpha();
        var remaining = length;
        while (remaining > 0f)
        {
            yield return new WaitForEndOfFrame();
            var delta = Time.unscaledDeltaTime;
            foreach (var fadable in FadableComponents)
            {
                if (!fadable.Active || !IsAlive(fadable.EncapsulatedComponent))
                    continue;
                var color = fadable.EncapsulatedComponent.color;
                var step = fadable.Alpha * delta / length;
                fadable.EncapsulatedComponent.color = WithAlpha(color, color.a + (fadingIn ? step : -step));
            }
            remaining -= delta;
        }
        FullAlpha();
        m_fade = null;
        if (fadingIn)
        {
            SetRaycaster(true);
            yield break;
        }
        if (!AutoFade)
            SetRaycaster(true);
        gameObject.SetActive(false);
    }

    void SetRaycaster(bool enabled)
    {
        if (IsRaycaster && IsAlive(CanvasRaycaster))
            CanvasRaycaster.enabled = enabled;
    }

    static void SetColor(Fadable fadable, Color color)
    {
        if (IsAlive(fadable.EncapsulatedComponent))
            fadable.EncapsulatedComponent.color = color;
    }

    static Color WithAlpha(Color color, float alpha) => new(color.r, color.g, color.b, alpha);
}
