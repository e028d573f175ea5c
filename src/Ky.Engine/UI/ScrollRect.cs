using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// Moves <see cref="content"/> inside <see cref="viewport"/> by dragging and the mouse wheel. Clamped keeps
/// the content covering the viewport (a content smaller than the viewport sits at its top left); Elastic lets
/// a drag pull past that with growing resistance and springs back after release; Unrestricted never holds
/// it. After a drag the content glides on at the release velocity when <see cref="inertia"/> is set. The
/// wheel moves the content up by one canvas unit per notch times <see cref="scrollSensitivity"/>, so wheel
/// up shows what is above.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    /// <summary>The listeners of the normalized position, told whenever the content moves.</summary>
    public sealed class ScrollRectEvent : UIEvent<Vector2>
    {
    }

    /// <summary>How much of the viewport's size an overshoot of that size is pulled to while dragging.</summary>
    const float RubberStiffness = 0.55f;

    /// <summary>Below this speed, in canvas units per second, a glide or spring is over.</summary>
    const float RestSpeed = 1f;

    readonly Vector3[] m_corners = new Vector3[4];

    [SerializeField] RectTransform? m_content;
    [SerializeField] RectTransform? m_viewport;

    bool m_dragging;
    Vector2 m_pointerStart;
    Vector2 m_contentStart;
    Vector2 m_previousPosition;

    public RectTransform? content
    {
        get
        {
            ThrowIfDestroyed();
            return m_content;
        }
        set
        {
            ThrowIfDestroyed();
            m_content = value;
            if (Object.IsAlive(value))
                m_previousPosition = value.anchoredPosition;
        }
    }

    /// <summary>The visible window; this object's own rectangle when unset.</summary>
    public RectTransform viewport
    {
        get
        {
            ThrowIfDestroyed();
            return Object.IsAlive(m_viewport) ? m_viewport : (RectTransform)transform;
        }
        set
        {
            ThrowIfDestroyed();
            m_viewport = value;
        }
    }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Roughly the seconds an elastic overshoot takes to spring back.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>The fraction of the glide's speed left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    public float scrollSensitivity { get; set; } = 1f;

    /// <summary>The content's speed in its parent's units per second.</summary>
    public Vector2 velocity { get; set; }

    public ScrollRectEvent onValueChanged { get; set; } = new();

    /// <summary>Where the viewport is over the content: 0 at the left or bottom end, 1 at the right or top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.x);
            SetNormalized(1, value.y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || !Object.IsAlive(m_content))
            return;
        m_dragging = true;
        m_pointerStart = eventData.pressPosition;
        m_contentStart = m_content.anchoredPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!m_dragging || eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || !Object.IsAlive(m_content))
            return;
        var moved = (eventData.position - m_pointerStart) / ScaleFactor();
        var target = m_contentStart + Allowed(moved);
        var offset = Offset(target - m_content.anchoredPosition);
        if (movementType == MovementType.Clamped)
        {
            target += offset;
        }
        else if (movementType == MovementType.Elastic)
        {
            var size = viewport.rect.size;
            for (var axis = 0; axis < 2; axis++)
            {
                if (offset[axis] != 0f)
                    target[axis] = target[axis] + offset[axis] - Rubber(offset[axis], size[axis]);
            }
        }
        SetContentPosition(target);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.button == PointerEventData.InputButton.Left)
            m_dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isActiveAndEnabled || !Object.IsAlive(m_content))
            return;
        var wheel = eventData.scrollDelta;
        // A plain wheel only turns in y, so a sideways-only list takes that as its own axis.
        if (horizontal && !vertical && MathF.Abs(wheel.y) > MathF.Abs(wheel.x))
            wheel = new Vector2(wheel.y, 0f);
        var target = m_content.anchoredPosition + Allowed(new Vector2(-wheel.x, -wheel.y) * scrollSensitivity);
        if (movementType == MovementType.Clamped)
            target += Offset(target - m_content.anchoredPosition);
        SetContentPosition(target);
    }

    protected override void OnEnable()
    {
        if (Object.IsAlive(m_content))
            m_previousPosition = m_content.anchoredPosition;
    }

    protected override void OnDisable()
    {
        m_dragging = false;
        velocity = Vector2.zero;
    }

    protected override void LateUpdate()
    {
        if (!Object.IsAlive(m_content))
            return;
        var dt = Time.unscaledDeltaTime;
        if (dt <= 0f)
            return;
        var position = m_content.anchoredPosition;
        if (m_dragging)
        {
            if (inertia)
                velocity = (position - m_previousPosition) / dt;
        }
        else
        {
            var offset = Offset(Vector2.zero);
            var speed = velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var v = speed[axis];
                if (movementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    position[axis] = Mathf.SmoothDamp(position[axis], position[axis] + offset[axis], ref v, elasticity, Mathf.Infinity, dt);
                    if (MathF.Abs(v) < RestSpeed)
                        v = 0f;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < RestSpeed)
                        v = 0f;
                    position[axis] += v * dt;
                }
                else
                {
                    v = 0f;
                }
                speed[axis] = v;
            }
            if (movementType == MovementType.Clamped)
            {
                var over = Offset(position - m_content.anchoredPosition);
                position += over;
                for (var axis = 0; axis < 2; axis++)
                {
                    if (over[axis] != 0f)
                        speed[axis] = 0f;
                }
            }
            velocity = speed;
            SetContentPosition(position);
        }
        m_previousPosition = m_content.anchoredPosition;
    }

    /// <summary>How far an overshoot of <paramref name="overshoot"/> shows; always less than the viewport's size.</summary>
    static float Rubber(float overshoot, float viewSize) =>
        (1f - 1f / (MathF.Abs(overshoot) * RubberStiffness / viewSize + 1f)) * viewSize * MathF.Sign(overshoot);

    Vector2 Allowed(Vector2 move) => new(horizontal ? move.x : 0f, vertical ? move.y : 0f);

    float ScaleFactor()
    {
        var scale = GetComponentInParent<Canvas>() is { } canvas ? canvas.rootCanvas.scaleFactor : 1f;
        return scale > 0f ? scale : 1f;
    }

    void SetContentPosition(Vector2 position)
    {
        if (!Object.IsAlive(m_content) || m_content.anchoredPosition == position)
            return;
        m_content.anchoredPosition = position;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>The content's bounds in the viewport's space, as if moved by <paramref name="move"/> in its parent's space.</summary>
    Rect ContentBounds(RectTransform target, Vector2 move)
    {
        var view = viewport;
        target.GetWorldCorners(m_corners);
        var shift = ParentToView(target, move);
        var min = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity, float.NegativeInfinity);
        foreach (var corner in m_corners)
        {
            var local = view.InverseTransformPoint(corner);
            var point = new Vector2(local.x + shift.x, local.y + shift.y);
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    Vector2 ParentToView(RectTransform target, Vector2 move)
    {
        var world = target.parent is { } parent ? parent.TransformVector(move) : new Vector3(move.x, move.y, 0f);
        var local = viewport.InverseTransformVector(world);
        return new Vector2(local.x, local.y);
    }

    Vector2 ViewToParent(RectTransform target, Vector2 move)
    {
        var world = viewport.TransformVector(move);
        var local = target.parent is { } parent ? parent.InverseTransformVector(world) : world;
        return new Vector2(local.x, local.y);
    }

    /// <summary>The move, in the content's parent's space, that brings the content moved by <paramref name="move"/> back within bounds.</summary>
    Vector2 Offset(Vector2 move)
    {
        if (movementType == MovementType.Unrestricted || !Object.IsAlive(m_content))
            return Vector2.zero;
        var bounds = ContentBounds(m_content, move);
        var view = viewport.rect;
        var offset = Vector2.zero;
        if (horizontal)
            offset.x = AxisOffset(bounds.xMin, bounds.xMax, view.xMin, view.xMax, alignMax: false);
        if (vertical)
            offset.y = AxisOffset(bounds.yMin, bounds.yMax, view.yMin, view.yMax, alignMax: true);
        return offset == Vector2.zero ? offset : ViewToParent(m_content, offset);
    }

    static float AxisOffset(float contentMin, float contentMax, float viewMin, float viewMax, bool alignMax)
    {
        if (contentMax - contentMin <= viewMax - viewMin)
            return alignMax ? viewMax - contentMax : viewMin - contentMin;
        if (contentMin > viewMin)
            return viewMin - contentMin;
        if (contentMax < viewMax)
            return viewMax - contentMax;
        return 0f;
    }

    float GetNormalized(int axis)
    {
        ThrowIfDestroyed();
        if (!Object.IsAlive(m_content))
            return 0f;
        var bounds = ContentBounds(m_content, Vector2.zero);
        var view = viewport.rect;
        var hidden = bounds.size[axis] - view.size[axis];
        return MathF.Abs(hidden) < 1e-4f ? 0f : (view.min[axis] - bounds.min[axis]) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        ThrowIfDestroyed();
        if (!Object.IsAlive(m_content))
            return;
        var bounds = ContentBounds(m_content, Vector2.zero);
        var view = viewport.rect;
        var hidden = bounds.size[axis] - view.size[axis];
        var shift = Vector2.zero;
        shift[axis] = view.min[axis] - value * hidden - bounds.min[axis];
        if (shift == Vector2.zero)
            return;
        SetContentPosition(m_content.anchoredPosition + ViewToParent(m_content, shift));
        m_previousPosition = m_content.anchoredPosition;
    }
}
