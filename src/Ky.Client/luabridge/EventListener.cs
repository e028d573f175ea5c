using System.Diagnostics.CodeAnalysis;
using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Scripting;

namespace Ky.LuaBridge;

/// <summary>
/// Hands the pointer events of a UI object to Lua: click, press, release, enter, leave, select and submit, each to
/// the handler field of that name when it is set. A handler is called with <see cref="mTarget"/> first when that is
/// set, then the scene object and the event data (<see cref="onSubmit"/>: the event data alone). A handler's error
/// goes to whoever sent the event: the event system logs it and the frame goes on. The listener also carries a Lua
/// behaviour of its own, the click effect (the script "game.effect.UIClickController"), whose table hears "OnClick",
/// "OnPointerDown", "OnPointerUp", "OnPointerEnter" and "OnPointerExit" after the handler while
/// <see cref="mClickEffect"/> is true. Main thread only.
/// </summary>
[LuaBind]
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case",
    Justification = "Scripts set the handler fields (onDrag) and may call the event entry points (OnDrag): both are the game's names.")]
public sealed class EventListener : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerUpHandler, ISelectHandler, ISubmitHandler
{
    internal const string ClickEffectScript = "game.effect.UIClickController";

    // Get sets it around adding a listener, so that one asked for without the effect never runs the effect script.
    static bool s_addingWithEffect = true;

    /// <summary>Called at a click with the scene object and the event data. The listener owns the handle: <see cref="DisposeLuaFun"/> releases it.</summary>
    public LuaFunction? onClick;

    /// <summary>Called at a press with the scene object and the event data.</summary>
    public LuaFunction? onDown;

    /// <summary>Called when the pointer enters, with the scene object and the event data.</summary>
    public LuaFunction? onEnter;

    /// <summary>Called when the pointer leaves, with the scene object and the event data.</summary>
    public LuaFunction? onExit;

    /// <summary>Called at a release with the scene object and the event data.</summary>
    public LuaFunction? onUp;

    /// <summary>Called when the object becomes the selection, with the scene object and the event data.</summary>
    public LuaFunction? onSelect;

    /// <summary>Kept for scripts that set it; no event calls it.</summary>
    public LuaFunction? onUpdateSelect;

    /// <summary>Called when the selected object is submitted, with the event data alone.</summary>
    public LuaFunction? onSubmit;

    /// <summary>The table every handler gets first, or null for none.</summary>
    public LuaTable? mTarget;

    /// <summary>Whether the click-effect table hears the pointer moments; true unless <see cref="Get(GameObject, LuaTable?, bool)"/> was told otherwise.</summary>
    public bool mClickEffect = true;

    readonly List<RaycastResult> m_hits = [];
    ILuaBehaviour? m_effect;
    bool m_awake;
    bool m_binding;

    /// <summary>Where listeners get their click-effect behaviour: the Lua runtime manager's behaviours (tests stand in). Without one there is no effect.</summary>
    internal static ILuaBehaviourSource? BehaviourSource { get; set; } = LuaBehaviourScripts.Instance;

    /// <summary>
    /// The scene object's listener, added when it has none, with <see cref="mTarget"/> set to <paramref name="target"/>
    /// and <see cref="mClickEffect"/> to <paramref name="effect"/>. A listener added with <paramref name="effect"/> false
    /// binds no effect script; one reused with <paramref name="effect"/> true binds it if it has none yet.
    /// </summary>
    public static EventListener Get(GameObject go, LuaTable? target = null, bool effect = true)
    {
        ArgumentNullException.ThrowIfNull(go);
        var listener = go.GetComponent<EventListener>();
        if (listener is null)
        {
            s_addingWithEffect = effect;
            try
            {
                listener = go.AddComponent<EventListener>();
            }
            finally
            {
                s_addingWithEffect = true;
            }
            listener.mTarget = target;
            listener.mClickEffect = effect;
            return listener;
        }
        listener.mTarget = target;
        listener.mClickEffect = effect;
        if (listener.m_awake)
            listener.BindEffect();
        return listener;
    }

    /// <summary>The listener of the scene object of <paramref name="tf"/>, as <see cref="Get(GameObject, LuaTable?, bool)"/>.</summary>
    public static EventListener Get(Transform tf, LuaTable? target = null, bool effect = true)
    {
        ArgumentNullException.ThrowIfNull(tf);
        return Get(tf.gameObject, target, effect);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        LuaHandlers.Call(onClick, mTarget, gameObject, eventData);
        PlayEffect("OnClick");
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        LuaHandlers.Call(onDown, mTarget, gameObject, eventData);
        PlayEffect("OnPointerDown");
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        LuaHandlers.Call(onEnter, mTarget, gameObject, eventData);
        PlayEffect("OnPointerEnter");
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        LuaHandlers.Call(onExit, mTarget, gameObject, eventData);
        PlayEffect("OnPointerExit");
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        LuaHandlers.Call(onUp, mTarget, gameObject, eventData);
        PlayEffect("OnPointerUp");
    }

    public void OnSelect(BaseEventData eventData) => LuaHandlers.Call(onSelect, mTarget, gameObject, eventData);

    public void OnSubmit(BaseEventData eventData) => LuaHandlers.Call(onSubmit, mTarget, eventData);

    /// <summary>
    /// Hands the press on to the object behind this one under the pointer (see <see cref="PassPointerClickEvent"/>).
    /// </summary>
    public void PassPointerDownEvent(PointerEventData eventData) => Pass(eventData, ExecuteEvents.pointerDownHandler);

    /// <summary>
    /// Hands the release on to the object behind this one under the pointer (see <see cref="PassPointerClickEvent"/>).
    /// </summary>
    public void PassPointerUpEvent(PointerEventData eventData) => Pass(eventData, ExecuteEvents.pointerUpHandler);

    /// <summary>
    /// Hands the click on to the object behind this one under the pointer: of the current event system's hits at the
    /// event's position, front to back, the first behind this listener's object (and the objects below it in the
    /// hierarchy), or the front-most when this object is not hit. That hit becomes the event's current hit and the
    /// click goes to its scene object. Nothing happens without such a hit or without an event system. Since each
    /// hand-on goes further back, listeners that pass to one another end at the back-most.
    /// </summary>
    public void PassPointerClickEvent(PointerEventData eventData) => Pass(eventData, ExecuteEvents.pointerClickHandler);

    /// <summary>
    /// Releases the target and every handler at once. On an inactive scene object the click effect is also ended
    /// ("OnDestroy" of its table); on an active one it goes on until the listener is destroyed.
    /// </summary>
    public void DisposeLuaFun()
    {
        LuaHandlers.Release(ref mTarget);
        LuaHandlers.Release(ref onClick);
        LuaHandlers.Release(ref onDown);
        LuaHandlers.Release(ref onEnter);
        LuaHandlers.Release(ref onExit);
        LuaHandlers.Release(ref onUp);
        LuaHandlers.Release(ref onSelect);
        LuaHandlers.Release(ref onUpdateSelect);
        LuaHandlers.Release(ref onSubmit);
        if (!gameObject.activeInHierarchy)
            EndEffect();
    }

    internal static void Reset()
    {
        BehaviourSource = LuaBehaviourScripts.Instance;
        s_addingWithEffect = true;
    }

    protected override void Awake()
    {
        m_awake = true;
        if (s_addingWithEffect)
            BindEffect();
    }

    protected override void OnDestroy()
    {
        DisposeLuaFun();
        EndEffect();
    }

    void BindEffect()
    {
        // The effect script may ask for its own listener while it binds (Get from its Start).
        if (!mClickEffect || m_effect is not null || m_binding)
            return;
        m_binding = true;
        try
        {
            m_effect = BehaviourSource?.Attach(this, ClickEffectScript);
        }
        finally
        {
            m_binding = false;
        }
    }

    void PlayEffect(string moment)
    {
        if (mClickEffect)
            m_effect?.CallMoment(moment);
    }

    void EndEffect()
    {
        var effect = m_effect;
        m_effect = null;
        effect?.DestroyBehaviour();
    }

    void Pass<T>(PointerEventData eventData, ExecuteEvents.EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (EventSystem.current is not { } system)
            return;
        system.RaycastAll(eventData, m_hits);
        var next = NextBehind(m_hits);
        m_hits.Clear();
        if (next is not { } hit)
            return;
        eventData.pointerCurrentRaycast = hit;
        ExecuteEvents.Execute(hit.gameObject, eventData, functor);
    }

    RaycastResult? NextBehind(List<RaycastResult> hits)
    {
        var ownSeen = false;
        foreach (var hit in hits)
        {
            if (IsOwn(hit.gameObject))
                ownSeen = true;
            else if (ownSeen)
                return hit;
        }
        return ownSeen || hits.Count == 0 ? null : hits[0];
    }

    bool IsOwn(GameObject? hit)
    {
        var own = transform;
        for (var node = hit?.transform; node is not null; node = node.parent)
        {
            if (ReferenceEquals(node, own))
                return true;
        }
        return false;
    }
}
