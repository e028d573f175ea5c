using System.Text;
using Ky.Engine.Core;

namespace Ky.Engine.InputSystem;

/// <summary>
/// The keyboard, mouse and touches as they were at the input step of the current frame, which comes
/// right after the backend's events and before any script runs; every answer stays the same for the
/// whole frame. Events arrive through <see cref="InputInjector"/>. Positions are in pixels from the
/// bottom-left corner of the screen. Main thread only.
/// </summary>
/// <remarks>
/// With <see cref="mouseEmulatesTouch"/> on, a left-button drag is finger 0; holding Alt (left or right)
/// during the drag adds finger 1 mirrored about the point where the drag began, so that a pinch can be
/// tried with a mouse.
/// </remarks>
public static class Input
{
    const int MouseButtonCount = 7;
    const int KeySlots = (int)KeyCode.Mouse6 + 1;

    static readonly bool[] s_held = new bool[KeySlots];
    // The input frame in which each key last changed; the frame counter starts at 1.
    static readonly int[] s_changedFrame = new int[KeySlots];
    static readonly StringBuilder s_typed = new();
    // Events taken from the injector that have not been applied yet, oldest first.
    static readonly List<InputEvent> s_waiting = new();
    static readonly TouchTracker s_touches = new();
    static readonly MouseTouchEmulation s_emulation = new(s_touches);

    static int s_frame;
    static int s_heldCount;
    static int s_anyDownFrame;
    static Vector2 s_mousePosition;
    static Vector2 s_scrollDelta;
    static string s_inputString = "";
    static volatile bool s_touchSupported;

    /// <summary>Fingers on the screen in this frame, those that ended in it included.</summary>
    public static int touchCount => s_touches.Count;

    /// <summary>Copies of this frame's touches, in the order the fingers began.</summary>
    public static Touch[] touches => s_touches.ToArray();

    /// <summary>Whether the device has a touch screen, as the backend reports it. Default false.</summary>
    public static bool touchSupported => s_touchSupported;

    /// <summary>Whether more than one finger is tracked; when false a finger that begins while another is down is ignored. Default true.</summary>
    public static bool multiTouchEnabled
    {
        get => s_touches.MultiTouch;
        set => s_touches.MultiTouch = value;
    }

    /// <summary>
    /// Whether the left mouse button acts as finger 0 (and Alt adds the mirrored finger 1). Default true;
    /// a backend with real touches turns it off. A drag already under way goes on until its button is released.
    /// </summary>
    public static bool mouseEmulatesTouch { get; set; } = true;

    /// <summary>The pointer, in pixels from the bottom-left corner of the screen; z is 0.</summary>
    public static Vector3 mousePosition => s_mousePosition;

    /// <summary>How far the wheel turned in this frame: y above 0 is away from the user. Zero in frames without scrolling.</summary>
    public static Vector2 mouseScrollDelta => s_scrollDelta;

    /// <summary>The characters typed in this frame; backspace is '\b' and return '\n'. Empty in frames without typing.</summary>
    public static string inputString => s_inputString;

    /// <summary>Whether any key or mouse button is held.</summary>
    public static bool anyKey => s_heldCount > 0;

    /// <summary>Whether a key or mouse button went down in this frame.</summary>
    public static bool anyKeyDown => s_anyDownFrame == s_frame && s_frame > 0;

    /// <summary>The touch at <paramref name="index"/> in this frame, from 0 to <see cref="touchCount"/> - 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="touchCount"/>.</exception>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)s_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"touchCount is {s_touches.Count} in this frame.");
        return s_touches[index];
    }

    /// <summary>Whether mouse button 0 (left), 1 (right), 2 (middle) or 3 to 6 is held.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The button is not 0 to 6.</exception>
    public static bool GetMouseButton(int button) => GetKey(ButtonKey(button));

    /// <summary>Whether the mouse button went down in this frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The button is not 0 to 6.</exception>
    public static bool GetMouseButtonDown(int button) => GetKeyDown(ButtonKey(button));

    /// <summary>Whether the mouse button was released in this frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The button is not 0 to 6.</exception>
    public static bool GetMouseButtonUp(int button) => GetKeyUp(ButtonKey(button));

    /// <summary>Whether the key (or, from <see cref="KeyCode.Mouse0"/> on, the mouse button) is held.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is outside the range of <see cref="KeyCode"/>.</exception>
    public static bool GetKey(KeyCode key) => s_held[Slot(key)];

    /// <summary>Whether the key went down in this frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is outside the range of <see cref="KeyCode"/>.</exception>
    public static bool GetKeyDown(KeyCode key)
    {
        var slot = Slot(key);
        return s_held[slot] && s_changedFrame[slot] == s_frame;
    }

    /// <summary>Whether the key was released in this frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is outside the range of <see cref="KeyCode"/>.</exception>
    public static bool GetKeyUp(KeyCode key)
    {
        var slot = Slot(key);
        return !s_held[slot] && s_changedFrame[slot] == s_frame && s_frame > 0;
    }

    internal static KeyCode ButtonKey(int button)
    {
        if ((uint)button >= MouseButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right), 2 (middle) and 3 to 6.");
        return KeyCode.Mouse0 + button;
    }

    internal static void SetTouchSupported(bool supported) => s_touchSupported = supported;

    /// <summary>The frame's input step: the last frame's one-frame answers lapse, then the waiting events apply.</summary>
    internal static void BeginFrame()
    {
        s_frame++;
        s_scrollDelta = Vector2.zero;
        s_typed.Clear();
        s_touches.StartFrame(Time.unscaledDeltaTime);
        InputInjector.TakePending(s_waiting);
        var applied = 0;
        while (applied < s_waiting.Count && TryApply(s_waiting[applied]))
            applied++;
        s_waiting.RemoveRange(0, applied);
        s_inputString = s_typed.Length == 0 ? "" : s_typed.ToString();
        s_touches.FinishFrame();
    }

    /// <summary>Forgets every key, button, finger and waiting event, and puts the settings back to their defaults.</summary>
    internal static void Reset()
    {
        s_waiting.Clear();
        Array.Clear(s_held);
        Array.Clear(s_changedFrame);
        s_typed.Clear();
        s_touches.Clear();
        s_emulation.Clear();
        s_frame = 0;
        s_heldCount = 0;
        s_anyDownFrame = 0;
        s_mousePosition = Vector2.zero;
        s_scrollDelta = Vector2.zero;
        s_inputString = "";
        s_touchSupported = false;
        mouseEmulatesTouch = true;
    }

    /// <summary>Applies the event, or answers false, changing nothing, when it must wait for the next frame.</summary>
    static bool TryApply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.MouseMove:
                s_mousePosition = e.Value;
                s_emulation.MouseMoved(e.Value);
                return true;
            case InputEventKind.KeyDown:
                return TryPress((KeyCode)e.Code);
            case InputEventKind.KeyUp:
                return TryRelease((KeyCode)e.Code);
            case InputEventKind.Scroll:
                s_scrollDelta += e.Value;
                return true;
            case InputEventKind.Text:
                s_typed.Append(e.Text);
                return true;
            case InputEventKind.TouchBegin:
                if (!s_touches.CanBegin(e.Code))
                    return false;
                s_touches.Begin(e.Code, e.Value);
                return true;
            case InputEventKind.TouchMove:
                s_touches.Move(e.Code, e.Value);
                return true;
            default:
                if (!s_touches.CanEnd(e.Code))
                    return false;
                s_touches.End(e.Code, canceled: e.Kind == InputEventKind.TouchCancel);
                return true;
        }
    }

    static bool TryPress(KeyCode key)
    {
        var slot = (int)key;
        if (s_held[slot])
            return true;
        if (s_changedFrame[slot] == s_frame)
            return false;
        if (key == KeyCode.Mouse0 && mouseEmulatesTouch && !s_emulation.TryButtonDown(s_mousePosition, AltHeld))
            return false;
        if (IsAlt(key) && !AltHeld && !s_emulation.TryModifierDown(s_mousePosition))
            return false;
        s_held[slot] = true;
        s_changedFrame[slot] = s_frame;
        s_heldCount++;
        s_anyDownFrame = s_frame;
        return true;
    }

    static bool TryRelease(KeyCode key)
    {
        var slot = (int)key;
        if (!s_held[slot])
            return true;
        if (s_changedFrame[slot] == s_frame)
            return false;
        if (key == KeyCode.Mouse0 && !s_emulation.TryButtonUp())
            return false;
        // Releasing one Alt while the other is held keeps the mirrored finger.
        if (IsAlt(key) && !s_held[(int)OtherAlt(key)] && !s_emulation.TryModifierUp())
            return false;
        s_held[slot] = false;
        s_changedFrame[slot] = s_frame;
        s_heldCount--;
        return true;
    }

    static bool AltHeld => s_held[(int)KeyCode.LeftAlt] || s_held[(int)KeyCode.RightAlt];

    static bool IsAlt(KeyCode key) => key is KeyCode.LeftAlt or KeyCode.RightAlt;

    static KeyCode OtherAlt(KeyCode key) => key == KeyCode.LeftAlt ? KeyCode.RightAlt : KeyCode.LeftAlt;

    static int Slot(KeyCode key)
    {
        if ((uint)key >= KeySlots)
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key code.");
        return (int)key;
    }
}
