using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// A pointer's state, kept by the <see cref="EventSystem"/> from frame to frame and passed to pointer
/// handlers: -1 is the left mouse button, a finger is its finger id. Positions are in pixels from the
/// bottom-left corner of the screen.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    public int pointerId { get; set; }

    public Vector2 position { get; set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the current or last press started.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>1 for a single press, 2, 3… for presses on the same object less than 0.3 s apart.</summary>
    public int clickCount { get; set; }

    /// <summary>The unscaled time of the last press.</summary>
    public float clickTime { get; set; }

    public bool dragging { get; set; }

    /// <summary>Whether a drag waits for the pointer to move beyond <see cref="EventSystem.pixelDragThreshold"/>; set again at each press.</summary>
    public bool useDragThreshold { get; set; }

    /// <summary>Whether releasing over <see cref="pointerPress"/> is still a click; a drag that begins ends that.</summary>
    public bool eligibleForClick { get; set; }

    public InputButton button { get; set; }

    /// <summary>The wheel's turn in this frame; zero for fingers.</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>The frontmost object the pointer is over; it and the objects above it were told the pointer entered.</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press: the pointer-down handler, or the click handler when nothing handles down.</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object hit at the press, whether or not it handles anything.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object the press drags, or would once it passes the threshold.</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>The objects told that the pointer entered: <see cref="pointerEnter"/> and those above it, deepest first.</summary>
    public List<GameObject> hovered { get; } = new();

    /// <summary>The frontmost hit in this frame.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }

    /// <summary>The frontmost hit at the press.</summary>
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Whether the pointer moved in this frame.</summary>
    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    /// <summary>Whether the wheel turned in this frame.</summary>
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    /// <summary>The press that <see cref="clickCount"/> counts repeats of; kept after the press ends.</summary>
    internal GameObject? LastPress;

    internal bool Pressed;
}
