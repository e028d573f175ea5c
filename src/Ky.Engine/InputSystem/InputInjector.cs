using Ky.Engine.Core;

namespace Ky.Engine.InputSystem;

/// <summary>
/// Feeds input into the engine: the way backends report devices and tests play a user. Every method
/// may be called from any thread. Events are queued and applied in the order they were injected at the
/// input step of the next frame (right after the backend's events), where <see cref="Input"/> starts
/// answering them. A key, mouse button or finger changes at most once per frame: the event that would
/// change it a second time, and every event injected after that one, wait for the next frame, so a
/// press and a release injected together are both seen, in two frames. Positions are in pixels from
/// the bottom-left corner of the screen.
/// </summary>
public static class InputInjector
{
    static readonly object s_lock = new();
    static readonly List<InputEvent> s_pending = new();

    /// <summary>Moves the mouse pointer; with the left button held this also moves the emulated fingers.</summary>
    /// <exception cref="ArgumentException">A coordinate is not finite.</exception>
    public static void SetMousePosition(Vector2 position) =>
        Enqueue(new InputEvent(InputEventKind.MouseMove, Value: Finite(position, nameof(position))));

    /// <summary>Presses mouse button 0 (left), 1 (right), 2 (middle) or 3 to 6; pressing a held button changes nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The button is not 0 to 6.</exception>
    public static void PressMouseButton(int button) => Enqueue(new InputEvent(InputEventKind.KeyDown, (int)Input.ButtonKey(button)));

    /// <summary>Releases a mouse button; releasing a button that is up changes nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The button is not 0 to 6.</exception>
    public static void ReleaseMouseButton(int button) => Enqueue(new InputEvent(InputEventKind.KeyUp, (int)Input.ButtonKey(button)));

    /// <summary>Scrolls by <paramref name="delta"/>: y above 0 is away from the user, x above 0 to the right. Scrolls of one frame add up.</summary>
    /// <exception cref="ArgumentException">A component is not finite.</exception>
    public static void Scroll(Vector2 delta) => Enqueue(new InputEvent(InputEventKind.Scroll, Value: Finite(delta, nameof(delta))));

    /// <summary>Presses a key or, for <see cref="KeyCode.Mouse0"/> to <see cref="KeyCode.Mouse6"/>, a mouse button.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The key is <see cref="KeyCode.None"/> or not a <see cref="KeyCode"/>.</exception>
    public static void PressKey(KeyCode key) => Enqueue(new InputEvent(InputEventKind.KeyDown, (int)Known(key)));

    /// <summary>Releases a key or mouse button.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The key is <see cref="KeyCode.None"/> or not a <see cref="KeyCode"/>.</exception>
    public static void ReleaseKey(KeyCode key) => Enqueue(new InputEvent(InputEventKind.KeyUp, (int)Known(key)));

    /// <summary>
    /// Adds characters to <see cref="Input.inputString"/>; pressing no key. Backends report backspace as
    /// '\b' and return as '\n'.
    /// </summary>
    public static void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > 0)
            Enqueue(new InputEvent(InputEventKind.Text, Text: text));
    }

    /// <summary>
    /// Puts finger <paramref name="fingerId"/> down. Ignored while that finger is down, or while another
    /// is down and <see cref="Input.multiTouchEnabled"/> is false. With <see cref="Input.mouseEmulatesTouch"/>
    /// on, fingers 0 and 1 also serve the mouse.
    /// </summary>
    /// <exception cref="ArgumentException">A coordinate is not finite.</exception>
    public static void BeginTouch(int fingerId, Vector2 position) =>
        Enqueue(new InputEvent(InputEventKind.TouchBegin, fingerId, Finite(position, nameof(position))));

    /// <summary>Moves a finger that is down; ignored for others.</summary>
    /// <exception cref="ArgumentException">A coordinate is not finite.</exception>
    public static void MoveTouch(int fingerId, Vector2 position) =>
        Enqueue(new InputEvent(InputEventKind.TouchMove, fingerId, Finite(position, nameof(position))));

    /// <summary>Lifts a finger that is down; ignored for others.</summary>
    public static void EndTouch(int fingerId) => Enqueue(new InputEvent(InputEventKind.TouchEnd, fingerId));

    /// <summary>Reports that the system stopped tracking a finger (its touch ends as canceled, and is no tap); ignored for fingers that are up.</summary>
    public static void CancelTouch(int fingerId) => Enqueue(new InputEvent(InputEventKind.TouchCancel, fingerId));

    /// <summary>Sets <see cref="Input.touchSupported"/>, at once rather than at the next input step.</summary>
    public static void SetTouchSupported(bool supported) => Input.SetTouchSupported(supported);

    /// <summary>Moves the events injected since the last call, oldest first, to the end of <paramref name="into"/>.</summary>
    internal static void TakePending(List<InputEvent> into)
    {
        lock (s_lock)
        {
            into.AddRange(s_pending);
            s_pending.Clear();
        }
    }

    internal static void Clear()
    {
        lock (s_lock)
            s_pending.Clear();
    }

    static void Enqueue(InputEvent e)
    {
        lock (s_lock)
            s_pending.Add(e);
    }

    static KeyCode Known(KeyCode key)
    {
        if (key == KeyCode.None || !Enum.IsDefined(key))
            throw new ArgumentOutOfRangeException(nameof(key), key, "Expected a key or mouse button.");
        return key;
    }

    static Vector2 Finite(Vector2 value, string name)
    {
        if (!float.IsFinite(value.x) || !float.IsFinite(value.y))
            throw new ArgumentException($"{value} is not a finite point or delta.", name);
        return value;
    }
}
