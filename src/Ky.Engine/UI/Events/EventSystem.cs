using Ky.Engine.Core;
using Ky.Engine.InputSystem;

namespace Ky.Engine.UI;

/// <summary>
/// Turns the frame's pointer and key input into UI events, once a frame right after the input step.
/// Fingers are the pointers while any is down (other than the left-button drag that the mouse plays as
/// finger 0); otherwise the mouse is pointer -1. For each pointer: enter and exit as the frontmost hit
/// changes (exits from the child up, enters from the parent down); at a press, pointer-down to the first
/// handler up the hierarchy, which becomes <see cref="PointerEventData.pointerPress"/> (or the first click
/// handler when nothing handles down), the first select handler up the hierarchy becomes the selection,
/// and the drag handler gets initialize-potential-drag; once the pointer moves beyond
/// <see cref="pixelDragThreshold"/>, begin-drag and then drag in each frame it moves; at the release,
/// pointer-up to the pressed object, a click when released over it and no drag began, drop under the
/// pointer and end-drag. The wheel scrolls the first scroll handler under the mouse. The selected object
/// gets update-selected every frame and submit when Return or keypad Enter goes down. Of several enabled
/// event systems, the first enabled is <see cref="current"/>; only it runs.
/// </summary>
public sealed class EventSystem : Behaviour
{
    const int MousePointerId = -1;
    const float DoubleClickSeconds = 0.3f;

    static readonly List<EventSystem> s_enabled = new();

    readonly Dictionary<int, PointerEventData> m_pointers = new();
    readonly List<RaycastResult> m_hits = new();
    readonly List<int> m_lifted = new();
    readonly List<GameObject> m_entering = new();
    BaseEventData? m_baseEventData;
    GameObject? m_selected;
    bool m_selecting;

    /// <summary>The event system that runs: the first of those enabled; null when none is.</summary>
    public static EventSystem? current => s_enabled.Count > 0 ? s_enabled[0] : null;

    /// <summary>How far, in pixels, a pressed pointer moves before a drag begins. 10 by default.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>The selected object; null when there is none or it was destroyed.</summary>
    public GameObject? currentSelectedGameObject => Object.IsAlive(m_selected) ? m_selected : null;

    /// <summary>Whether a selection change is being announced; selecting then is refused.</summary>
    public bool alreadySelecting => m_selecting;

    /// <summary>
    /// Makes <paramref name="selected"/> the selection: the old one gets deselect, then the new one select.
    /// Nothing happens when it already is; a call made from a select or deselect handler is logged and ignored.
    /// </summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer = null)
    {
        ThrowIfDestroyed();
        if (m_selecting)
        {
            Log.Error($"{selected?.name ?? "null"} cannot be selected while another selection is being made.", this);
            return;
        }
        if (ReferenceEquals(currentSelectedGameObject, selected))
            return;
        var data = pointer ?? BaseData();
        m_selecting = true;
        try
        {
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            m_selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            m_selecting = false;
        }
    }

    /// <summary>
    /// Fills <paramref name="raycastResults"/> with everything under the pointer, front to back, from every
    /// enabled raycaster: graphics of overlay canvases first (higher canvas sorting order first, then the
    /// root canvas drawn later, then the graphic drawn later), then world hits by distance.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        var raycasters = BaseRaycaster.Enabled;
        for (var i = 0; i < raycasters.Count; i++)
        {
            if (raycasters[i].isActiveAndEnabled)
                raycasters[i].Raycast(eventData, raycastResults);
        }
        raycastResults.Sort(FrontToBack);
    }

    /// <summary>Whether the pointer (-1 for the mouse, else a finger id) was over an object as of this frame's processing.</summary>
    public bool IsPointerOverGameObject(int pointerId = MousePointerId) =>
        m_pointers.TryGetValue(pointerId, out var data) && Object.IsAlive(data.pointerEnter);

    /// <summary>Runs the current event system's frame; the frame loop calls it right after the input step.</summary>
    internal static void ProcessCurrent()
    {
        if (current is { } system && system.isActiveAndEnabled)
            system.Process();
    }

    internal static void Reset()
    {
        s_enabled.Clear();
    }

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        foreach (var data in m_pointers.Values)
            ExitAll(data);
        m_pointers.Clear();
    }

    static int FrontToBack(RaycastResult a, RaycastResult b)
    {
        var aOverlay = a.module is GraphicRaycaster;
        var bOverlay = b.module is GraphicRaycaster;
        if (aOverlay != bOverlay)
            return aOverlay ? -1 : 1;
        if (aOverlay)
        {
            if (a.sortingOrder != b.sortingOrder)
                return b.sortingOrder.CompareTo(a.sortingOrder);
            if (a.RootIndex != b.RootIndex)
                return b.RootIndex.CompareTo(a.RootIndex);
            return b.depth.CompareTo(a.depth);
        }
        return a.distance.CompareTo(b.distance);
    }

    BaseEventData BaseData()
    {
        m_baseEventData ??= new BaseEventData(this);
        m_baseEventData.Reset();
        return m_baseEventData;
    }

    void Process()
    {
        ExecuteEvents.Execute(currentSelectedGameObject, BaseData(), ExecuteEvents.updateSelectedHandler);
        if (UsesTouches())
            ProcessTouches();
        else
            ProcessMouse();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            ExecuteEvents.Execute(currentSelectedGameObject, BaseData(), ExecuteEvents.submitHandler);
    }

    static bool UsesTouches()
    {
        if (Input.touchCount == 0)
            return false;
        // The finger the mouse plays is the mouse itself: hover keeps working through its drag.
        var mouseFinger = Input.mouseEmulatesTouch && (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0));
        return !mouseFinger || Input.touchCount > 1;
    }

    void ProcessMouse()
    {
        var data = Pointer(MousePointerId, Input.mousePosition);
        data.button = PointerEventData.InputButton.Left;
        data.scrollDelta = Input.mouseScrollDelta;
        Hit(data);
        var current = data.pointerCurrentRaycast.gameObject;
        ProcessPress(data, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0));
        Hover(data, current);
        ProcessDrag(data);
        if (data.IsScrolling())
            ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.scrollHandler);
    }

    void ProcessTouches()
    {
        var count = Input.touchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            var began = touch.phase == TouchPhase.Began;
            var ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            var data = Pointer(touch.fingerId, touch.position);
            data.button = PointerEventData.InputButton.Left;
            data.scrollDelta = Vector2.zero;
            Hit(data);
            var current = data.pointerCurrentRaycast.gameObject;
            if (began)
                Hover(data, current);
            ProcessPress(data, began, ended);
            if (ended)
            {
                ExitAll(data);
                m_lifted.Add(touch.fingerId);
                continue;
            }
            Hover(data, current);
            ProcessDrag(data);
        }
        foreach (var id in m_lifted)
            m_pointers.Remove(id);
        m_lifted.Clear();
    }

    PointerEventData Pointer(int id, Vector2 position)
    {
        if (!m_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(this) { pointerId = id, position = position };
            m_pointers.Add(id, data);
        }
        data.Reset();
        data.delta = position - data.position;
        data.position = position;
        return data;
    }

    void Hit(PointerEventData data)
    {
        RaycastAll(data, m_hits);
        data.pointerCurrentRaycast = m_hits.Count > 0 ? m_hits[0] : default;
        m_hits.Clear();
    }

    void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var current = data.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            data.Pressed = true;
            data.eligibleForClick = true;
            data.delta = Vector2.zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
            if (!ReferenceEquals(selectable, currentSelectedGameObject))
                SetSelectedGameObject(selectable, data);
            var press = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.pointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            var now = Time.unscaledTime;
            data.clickCount = press is not null && ReferenceEquals(press, data.LastPress) && now - data.clickTime < DoubleClickSeconds ? data.clickCount + 1 : 1;
            data.clickTime = now;
            data.LastPress = press;
            data.pointerPress = press;
            data.rawPointerPress = current;
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (data.pointerDrag is not null)
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
        if (!released || !data.Pressed)
            return;
        data.Pressed = false;
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.eligibleForClick && data.pointerPress is not null && ReferenceEquals(data.pointerPress, clickHandler))
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        var dragged = data.dragging ? data.pointerDrag : null;
        if (dragged is not null)
            ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.dropHandler);
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.dragging = false;
        data.pointerDrag = null;
        if (dragged is not null)
            ExecuteEvents.Execute(dragged, data, ExecuteEvents.endDragHandler);
    }

    void ProcessDrag(PointerEventData data)
    {
        if (!data.Pressed || !Object.IsAlive(data.pointerDrag))
            return;
        var moved = data.IsPointerMoving();
        if (!data.dragging)
        {
            var threshold = (float)pixelDragThreshold;
            if (data.useDragThreshold && (data.position - data.pressPosition).sqrMagnitude < threshold * threshold)
                return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            moved = true;
        }
        // A press that turned into a drag of something else is no longer a press.
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        data.eligibleForClick = false;
        if (moved)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    void Hover(PointerEventData data, GameObject? target)
    {
        if (target is not { } newEnter)
        {
            ExitAll(data);
            return;
        }
        if (ReferenceEquals(data.pointerEnter, newEnter) && Object.IsAlive(newEnter))
            return;
        // Objects above both the old and the new target stay entered; the rest of the old chain exits, child first.
        for (var i = 0; i < data.hovered.Count;)
        {
            var old = data.hovered[i];
            if (Object.IsAlive(old) && IsAtOrAbove(old, newEnter))
            {
                i++;
                continue;
            }
            data.hovered.RemoveAt(i);
            ExecuteEvents.Execute(old, data, ExecuteEvents.pointerExitHandler);
        }
        data.pointerEnter = newEnter;
        m_entering.Clear();
        for (var node = newEnter.TransformRaw; node is not null; node = node.ParentRaw)
        {
            if (!data.hovered.Contains(node.Owner))
                m_entering.Add(node.Owner);
        }
        for (var i = m_entering.Count - 1; i >= 0; i--)
        {
            var entering = m_entering[i];
            data.hovered.Insert(0, entering);
            ExecuteEvents.Execute(entering, data, ExecuteEvents.pointerEnterHandler);
        }
        m_entering.Clear();
    }

    static void ExitAll(PointerEventData data)
    {
        data.pointerEnter = null;
        while (data.hovered.Count > 0)
        {
            var old = data.hovered[0];
            data.hovered.RemoveAt(0);
            ExecuteEvents.Execute(old, data, ExecuteEvents.pointerExitHandler);
        }
    }

    static bool IsAtOrAbove(GameObject ancestor, GameObject node)
    {
        for (var t = node.TransformRaw; t is not null; t = t.ParentRaw)
        {
            if (ReferenceEquals(t.Owner, ancestor))
                return true;
        }
        return false;
    }
}
